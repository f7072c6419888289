using System.Collections;
using Engine;

namespace OrvoWorks.Content.Bot;

/// <summary>Plays the duty through the player's inputs.</summary>
public sealed class VipPatrolBot : IDutyBot
{
    public bool Handles(SceneObject duty) => false;

    public IEnumerator Play(ShiftBot bot, SceneObject duty, bool succeed)
    {
        yield break;
    }
}
