using Engine;
using Game.Tests.Shift;
using OrvoWorks.Content.Bot;
using OrvoWorks.Content.Duties;

namespace Game.Tests.Duties;

/// <summary>
/// Duty tests: the real gameplay scene with the scripted rider, a shift bot to play duties
/// through the player's inputs, and ways to put one duty live with or without the shift's
/// bookkeeping.
/// </summary>
public abstract class DutyTestBase : ShiftTestBase
{
    protected ShiftBot Player { get; private set; } = null!;

    /// <summary>Play <paramref name="day"/> with a shift bot plugged into the scripted rider.</summary>
    protected void StartWithBot(int day = 2)
    {
        Start(day);
        Player = new SceneObject("Shift Bot").AddComponent<ShiftBot>(b =>
        {
            b.Parts = Parts;
            b.Rider = Bot;
        });
        Host.Step();
    }

    /// <summary>The scene's template of a duty, by pool index (<see cref="DutyPool"/>).</summary>
    protected static Template PoolTemplate(int index) => TM.totalTasksPrefabs[index];

    /// <summary>
    /// Makes the shift a one-duty shift of <paramref name="template"/> and hands it out, as the
    /// assignment button would: the duty is live with the shift's bookkeeping.
    /// </summary>
    protected static SceneObject AssignOnly(Template template, string objective = "duty under test")
    {
        TM.totalTasksPrefabs = [template];
        TM.ObjectiveText = [objective];
        TM.InitializeDay();
        Assert.Equal(1, TM.totalTasks);
        return TM.tempPrefab ?? throw new InvalidOperationException("no duty spawned");
    }

    /// <summary>Spawns a duty as the debug panel does: live, but not counted by the shift.</summary>
    protected static SceneObject SpawnLoose(Template template) => template.Instantiate();

    /// <summary>Play the live duty with the bot and run until it is reported to the shift (or the time is up).</summary>
    protected void PlayToReport(SceneObject duty, bool succeed, float seconds = 400f)
    {
        // Completed and failed duties both lower the remaining count, so what was reported is the drop.
        var before = TM.totalTasks - TM.remainingTasks;
        Player.PlayLiveDuty(duty, succeed);
        var done = Host.RunUntil(() => Player.Trouble is not null || GC.LevelEnded || TM.totalTasks - TM.remainingTasks > before, seconds);
        Assert.True(Player.Trouble is null, "the bot got into trouble: " + Player.Trouble + "\n" + string.Join("\n", Player.Journal));
        Assert.True(done, "the duty was not reported in time:\n" + string.Join("\n", Player.Journal));
    }
}
