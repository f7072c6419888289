using System.Numerics;
using Engine;
using Game.Tests.Shift;
using OrvoWorks.Automation;
using OrvoWorks.Content.Duties;
using OrvoWorks.Platform.Gameplay;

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

    /// <summary>The city's duty sites, where the duties' layouts are built.</summary>
    protected static DutySites Sites => new(Parts.City);

    /// <summary>The line of the brief on screen.</summary>
    protected static string? Brief => GC.Interface.BriefingText?.Content;

    /// <summary>Blanks the brief and closes it, so that the next brief a duty gives shows.</summary>
    protected static void ClearBrief()
    {
        GC.Interface.BriefingText!.Content = "-";
        GC.Interface.LevelBrief!.SetActive(false);
    }

    /// <summary>Gets on the bike with its button, the duty's brief closed first: it stands over the controls.</summary>
    protected void GetOn()
    {
        GC.HideLevelBrief();
        Teleport(Walker, BesideTheBike);
        Assert.True(Host.Click("Enter Bike"), "could not get on the bike");
        Host.Step();
    }

    /// <summary>On the bike (got on at once if on foot), put at <paramref name="at"/>.</summary>
    protected void OnBikeAt(Vector3 at)
    {
        if (!Switch.Riding)
        {
            Switch.OnBikeEnter();
            Host.Step();
        }
        BikeTransform.Position = at;
        Host.Step(4);
    }

    /// <summary>On foot (got off at once if riding), put at <paramref name="at"/>.</summary>
    protected void OnFootAt(Vector3 at)
    {
        if (Switch.Riding)
        {
            Switch.OnBikeExit();
            Host.Step();
        }
        Walker.Position = at;
        Host.Step(4);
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

    /// <summary><see cref="AssignOnly"/>, then the duty's first frame, in which it lays out its parts.</summary>
    protected SceneObject AssignOnlyAndStep(Template template)
    {
        var duty = AssignOnly(template);
        Host.Step();
        return duty;
    }

    /// <summary>Spawns a duty as the debug panel does: live, but not counted by the shift.</summary>
    protected static SceneObject SpawnLoose(Template template) => template.Instantiate();

    /// <summary><see cref="SpawnLoose"/>, then the duty's first frame.</summary>
    protected SceneObject SpawnLooseAndStep(Template template)
    {
        var duty = SpawnLoose(template);
        Host.Step();
        return duty;
    }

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

    /// <summary>
    /// What a one-duty shift shows once the duty's panels and tickets have had their time: the duty
    /// counted as it went, and then the shift done, or the day lost and its end screen up.
    /// </summary>
    protected void AssertOneDutyShiftOutcome(bool succeed)
    {
        Assert.Equal(0, TM.remainingTasks);
        Assert.Equal(succeed ? 1 : 0, TM.completedTasks);
        if (succeed)
        {
            Assert.True(TM.isShiftCompleted);
            Assert.False(GC.LevelEnded);
        }
        else
        {
            Assert.True(GC.LevelEnded);
            RunToEnd();
            Assert.True(Shown(GC.Interface.LevelFailed));
        }
    }

    /// <summary>The point lies inside a volume's box, grown by <paramref name="margin"/> metres along and across.</summary>
    protected static bool Inside(SceneObject volume, Vector3 point, float margin = 0f)
    {
        var box = volume.GetComponent<BoxCollider>()!;
        var local = Vector3.Transform(point - volume.Transform.Position, Quaternion.Inverse(volume.Transform.Rotation));
        return MathF.Abs(local.X) <= box.Size.X / 2f + margin && MathF.Abs(local.Z) <= box.Size.Z / 2f + margin;
    }

    /// <summary>How far along <paramref name="path"/> (to half a metre) it comes nearest to <paramref name="point"/>, on the ground.</summary>
    protected static float NearestAlong(WaypointPath path, Vector3 point)
    {
        var best = 0f;
        var bestGap = float.MaxValue;
        for (var d = 0f; d <= path.Length; d += 0.5f)
        {
            var gap = Vector3.Distance(Flat(path.PointAt(d)), Flat(point));
            if (gap < bestGap)
            {
                bestGap = gap;
                best = d;
            }
        }
        return best;
    }
}
