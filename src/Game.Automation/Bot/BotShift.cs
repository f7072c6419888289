using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Automation;

/// <summary>
/// Enters the gameplay scene of a day from the menus' hand-over and starts the shift bot on it,
/// the way the shift benchmark and the replay tests play a shift.
/// </summary>
public static class BotShift
{
    /// <summary>
    /// Plays <paramref name="day"/> with the duties drawn from <paramref name="seed"/> (unseeded
    /// when null). The shift draws by the saved level counter, not by the level being played, and a
    /// won shift moves the counter on, so it is set to the day (and saved) first. Null, with the
    /// reason in <paramref name="error"/>, when the shift manager plays another day.
    /// </summary>
    /// <param name="onPad">Ride and walk through the host's pad (<see cref="PadRider"/>) instead of plugging the scripted rider into the player's input.</param>
    public static ShiftBot? Begin(HeadlessHost host, int day, int? seed, out string? error, bool onPad = false)
    {
        var save = SaveData.Instance ??= new SaveData();
        save.Level = day;
        STG_SaveSystem.SaveProgress();

        var gm = GameManager.Instance;
        gm.SessionStartScene = Scenes.PlayerSelection;
        gm.CurrentLevel = day;
        gm.CurrentPlayer = 1;
        gm.CurrentGameMode = GameMode.LevelMode;
        host.LoadScene(nameof(Scenes.GamePlay));
        host.Step();
        host.Click(GamePlayScreen.StartShiftButtonName);
        if (Task_Manager.instance is { } tm)
        {
            if (tm.noOfDays != day)
            {
                error = $"the shift manager plays day {tm.noOfDays}, not day {day}";
                return null;
            }
            if (seed is { } s)
            {
                tm.Random = new Random(s);
            }
        }

        var parts = SceneObject.FindObjectOfType<GamePlayWorldLink>()!.Parts!;
        var bot = Attach(parts, onPad ? state => host.Pad = state : null);
        host.Step();
        bot.PlayShift();
        error = null;
        return bot;
    }

    /// <summary>
    /// A shift bot with its scripted rider for the gameplay scene of <paramref name="parts"/>: the
    /// rider plugged into the player's input, or, given <paramref name="pad"/>, played through a
    /// pad whose readings go there (<see cref="PadRider"/>).
    /// </summary>
    public static ShiftBot Attach(GamePlayWorldParts parts, Action<PadState>? pad = null)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var rider = AddRider(parts, pad is null);
        if (pad is not null)
        {
            rider.SceneObject.AddComponent<PadRider>(p =>
            {
                p.Bike = rider;
                p.Walk = rider;
                p.Riding = () => parts.Switch.Riding;
                p.Send = pad;
            });
        }
        return new SceneObject("Shift Bot").AddComponent<ShiftBot>(b =>
        {
            b.Parts = parts;
            b.Rider = rider;
        });
    }

    /// <summary>The scripted rider on the gameplay scene's bike and walker, steered along its roads; plugged into the player's input unless told otherwise.</summary>
    public static ScriptedRider AddRider(GamePlayWorldParts parts, bool plugged = true) =>
        new SceneObject("Scripted Rider").AddComponent<ScriptedRider>(r =>
        {
            r.Bike = parts.Rig.Bike.Controller;
            r.Walker = parts.Rig.Walker.Motor;
            r.Controls = plugged ? parts.Rig.Input : null;
            r.Roads = parts.City.Roads;
        });
}
