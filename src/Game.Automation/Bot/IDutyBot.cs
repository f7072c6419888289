using System.Collections;
using Engine;

namespace OrvoWorks.Automation;

/// <summary>
/// Plays one kind of duty through the player's inputs, for the shift bot. A duty bot reads the
/// live duty's objects to know where to go (as a player reads the markers) and acts only through
/// <see cref="ShiftBot"/>'s riding, walking and button presses.
/// </summary>
public interface IDutyBot
{
    /// <summary>True when <paramref name="duty"/> (a spawned duty's root) is this bot's kind.</summary>
    bool Handles(SceneObject duty);

    /// <summary>Play the duty to success, or (when <paramref name="succeed"/> is false) let it fail the way a careless rider would.</summary>
    IEnumerator Play(ShiftBot bot, SceneObject duty, bool succeed);
}
