using System.Collections;
using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Ads;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Automation;

/// <summary>
/// Plays a whole shift without a person, through the same inputs a player gives: the scripted
/// rider rides and walks, buttons are pressed as clicks. It walks to the bike, rides to the duty
/// post, takes the day's duties, plays each with the duty bot of its kind, and reports the passed
/// shift back. Briefs, the first day's tutorial tips, task panels and between-duty advertisements
/// are dismissed as a player would dismiss them. What it did is kept in <see cref="Journal"/>.
/// </summary>
public sealed class ShiftBot : Component
{
    public GamePlayWorldParts? Parts;

    public ScriptedRider? Rider;

    /// <summary>The duty bots, tried in order for each spawned duty.</summary>
    public List<IDutyBot> DutyBots = DefaultBots();

    /// <summary>Which duties (by pool index) the bot lets fail on purpose; the rest it plays to success.</summary>
    public HashSet<int> FailOnPurpose = new();

    /// <summary>Game seconds a single ride or walk may take before the bot gives up on it.</summary>
    public float LegTimeout = 300f;

    private readonly List<string> _journal = new();

    public IReadOnlyList<string> Journal => _journal;

    /// <summary>True once the shift was reported back (or the level ended).</summary>
    public bool Finished { get; private set; }

    /// <summary>Why the bot stopped short, or null.</summary>
    public string? Trouble { get; private set; }

    /// <summary>Duties played, by pool index, in play order.</summary>
    public List<int> Played { get; } = new();

    public static List<IDutyBot> DefaultBots() =>
    [
        new PlaceholderDutyBot(),
        new WrongParkingBot(),
        new CarAccidentBot(),
        new OverspeedingBot(),
        new CarChaseBot(),
        new VipPatrolBot(),
    ];

    public Task_Manager? Shift => Task_Manager.instance;

    public STG_GameController? Controller => STG_GameController.Instance;

    public Transform Bike => Parts!.Rig.Bike.Root.Transform;

    public Transform Walker => Parts!.Rig.Walker.Root.Transform;

    public bool Riding => Parts?.Switch.Riding == true;

    /// <summary>Where the rider is now: the bike while riding, else the walker.</summary>
    public Vector3 Position => Riding ? Bike.Position : Walker.Position;

    /// <summary>Start playing the whole shift.</summary>
    public void PlayShift() => StartRoutine(Run(ShiftRoutine()));

    /// <summary>Start playing only the duty that is live now (spawned by the debug panel, say).</summary>
    public void PlayLiveDuty(SceneObject duty, bool succeed) => StartRoutine(Run(PlayDuty(duty, succeed)));

    public void Note(string line) => _journal.Add($"{Time.GameTime,7:0.0}s {line}");

    /// <summary>Stop with a reason; the routine that called it should end.</summary>
    public void Fail(string why)
    {
        Trouble ??= why;
        Note("trouble: " + why);
    }

    protected override void Update() => DismissInterruptions();

    /// <summary>Closes what stands in a player's way: a brief, a tutorial tip, a between-duty advertisement.</summary>
    public void DismissInterruptions()
    {
        if (Controller?.Interface.LevelBrief is { ActiveInHierarchy: true } brief)
        {
            var start = brief.Transform.FindDeep(GamePlayScreen.StartShiftButtonName)?.SceneObject.GetComponent<Button>();
            if (start is not null && start.Click())
            {
                Note("closed a brief");
            }
            else
            {
                // A brief shown by a duty on the way has only the panel and its text: close it as its button would.
                Controller.HideLevelBrief();
            }
        }
        if (Shift?.currentDayDialogue is { ActiveInHierarchy: true } day
            && day.Transform.FindDeep(ShiftScreen.DayCloseButtonName)?.SceneObject.GetComponent<Button>() is { } rideOut && rideOut.Click())
        {
            Note("closed the day card");
        }
        // The first day's tutorial tips: read, and "Got it" (game time stands still until then).
        if (SceneObject.Find(GamePlayTutorial.PanelName) is { ActiveInHierarchy: true } tips)
        {
            foreach (var gotIt in tips.GetComponentsInChildren<Button>())
            {
                if (gotIt.Name == GamePlayTutorial.GotItButtonName && gotIt.SceneObject.ActiveInHierarchy && gotIt.Click())
                {
                    Note("read a tutorial tip");
                    break;
                }
            }
        }
        foreach (var name in new[] { LocalAdViews.InterstitialName, LocalAdViews.RewardedName })
        {
            if (SceneObject.Find(name) is { ActiveInHierarchy: true } ad
                && ad.Transform.FindDeep(LocalAdViews.CloseButtonName)?.SceneObject.GetComponent<Button>() is { } close && close.Click())
            {
                Note("closed an advertisement");
            }
        }
    }

    // ---- building blocks for duty bots ---------------------------------------------------------

    /// <summary>Runs a bot block (and the blocks it runs) until <paramref name="stop"/> holds.</summary>
    public static IEnumerator Until(IEnumerator body, Func<bool> stop)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        while (stack.Count > 0 && !stop())
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            yield return top.Current;
        }
    }

    /// <summary>Click a shown button; false when it is hidden or not wired.</summary>
    public bool Press(SceneObject? button) => button is { ActiveInHierarchy: true } && Rider!.Press(button.GetComponent<Button>());

    /// <summary>Wait until <paramref name="condition"/> holds, at most <paramref name="seconds"/> game seconds; the result says which.</summary>
    public IEnumerator WaitFor(Func<bool> condition, float seconds, Action<bool>? result = null)
    {
        var until = Time.GameTime + seconds;
        while (!condition() && Time.GameTime < until)
        {
            yield return null;
        }
        result?.Invoke(condition());
    }

    /// <summary>On foot: walk to the bike and get on.</summary>
    public IEnumerator GetOn()
    {
        if (Riding)
        {
            yield break;
        }
        // Step up to the bike on the side the walker is on: the bike stands in the way of the other.
        var side = Vector3.Dot((Walker.Position - Bike.Position) with { Y = 0f }, Bike.Right) >= 0f ? 1f : -1f;
        yield return WalkTo(Bike.Position + Bike.Right * (1.2f * side), 1.2f);
        var ok = false;
        yield return WaitFor(() => Parts!.Hud.EnterBikeButton.SceneObject.ActiveInHierarchy, 3f, r => ok = r);
        if (!ok || !Press(Parts!.Hud.EnterBikeButton.SceneObject))
        {
            Fail("no get-on button by the bike");
            yield break;
        }
        yield return null;
        Note("got on the bike");
    }

    /// <summary>On the bike: stop and get off.</summary>
    public IEnumerator GetOff()
    {
        if (!Riding)
        {
            yield break;
        }
        Rider!.Stop();
        yield return WaitFor(() => Parts!.Rig.Bike.Controller.Speed < 1f, 6f);
        if (!Press(Parts!.Hud.ExitBikeButton.SceneObject))
        {
            Fail("no get-off button while riding");
            yield break;
        }
        yield return null;
        Note("got off the bike");
    }

    /// <summary>Ride to <paramref name="target"/> along the roads (getting on first when on foot).</summary>
    public IEnumerator RideTo(Vector3 target, float? seconds = null)
    {
        yield return GetOn();
        if (Trouble is not null)
        {
            yield break;
        }
        Rider!.RideTo(target);
        var ok = false;
        yield return WaitFor(() => Rider.Arrived, seconds ?? LegTimeout, r => ok = r);
        if (!ok)
        {
            Fail($"did not ride to {target} (at {Bike.Position}, stuck {Rider.StuckCount} times)");
        }
    }

    /// <summary>Ride along <paramref name="points"/> in order (getting on first when on foot).</summary>
    public IEnumerator RideRoute(IReadOnlyList<Vector3> points, float? seconds = null)
    {
        yield return GetOn();
        if (Trouble is not null)
        {
            yield break;
        }
        Rider!.RideRoute(points);
        yield return WaitFor(() => Rider.Arrived, seconds ?? LegTimeout);
    }

    /// <summary>Walk to <paramref name="target"/> (getting off first when riding).</summary>
    public IEnumerator WalkTo(Vector3 target, float radius = 0.9f, float? seconds = null)
    {
        yield return GetOff();
        if (Trouble is not null)
        {
            yield break;
        }
        Rider!.WalkArrivalRadius = radius;
        Rider.WalkTo(target with { Y = Walker.Position.Y });
        var ok = false;
        yield return WaitFor(() => Rider.Arrived, seconds ?? LegTimeout, r => ok = r);
        Rider.WalkArrivalRadius = 0.9f;
        if (!ok)
        {
            var near = Physics.OverlapSphere(Walker.Position, 2.5f).Select(c => c.SceneObject.Name).Distinct();
            Fail($"did not walk to {target} (at {Walker.Position}, next to {string.Join(", ", near)})");
        }
    }

    // ---- the shift -------------------------------------------------------------------------------

    private IEnumerator Run(IEnumerator body)
    {
        yield return body;
        Rider?.Stop();
    }

    private IEnumerator ShiftRoutine()
    {
        var tm = Shift;
        if (tm is null || Parts is null || Rider is null)
        {
            Fail("no shift to play");
            yield break;
        }
        Note($"day {tm.noOfDays}");
        yield return RideTo(Parts.City.RoadPointNear(GamePlayWorld.DutyPostDoor)?.Position ?? GamePlayWorld.DutyPostDoor);
        yield return WalkTo(GamePlayWorld.DutyPostDoor);
        if (Trouble is not null)
        {
            yield break;
        }
        yield return WaitFor(() => tm.taskAssignButton is { ActiveInHierarchy: true }, 3f);
        if (!Press(tm.taskAssignButton))
        {
            Fail("the duty post offered no duties");
            yield break;
        }
        Note($"took {tm.totalTasks} duties");

        SceneObject? last = null;
        while (Trouble is null && !tm.isShiftCompleted && Controller is { LevelEnded: false })
        {
            if (tm.tempPrefab is { Alive: true } duty && duty != last)
            {
                last = duty;
                var at = tm.currentTaskInstantiated;
                var index = at < tm.randomList.Count ? tm.randomList[at] : -1;
                Played.Add(index);
                yield return PlayDuty(duty, !FailOnPurpose.Contains(index));
                continue;
            }
            yield return null;
        }
        if (Trouble is not null || Controller is not { LevelEnded: false })
        {
            Finished = Controller?.LevelEnded == true;
            Note(Finished ? "the level ended" : "stopped");
            yield break;
        }

        Note("shift passed; reporting back");
        yield return RideTo(Parts.City.RoadPointNear(GamePlayWorld.DutyPostDoor)?.Position ?? GamePlayWorld.DutyPostDoor);
        yield return WalkTo(GamePlayWorld.DutyPostDoor);
        if (Trouble is not null)
        {
            yield break;
        }
        yield return WaitFor(() => tm.shiftCompletedButton is { ActiveInHierarchy: true }, 3f);
        if (!Press(tm.shiftCompletedButton))
        {
            Fail("the duty post offered no report-back button");
            yield break;
        }
        Finished = true;
        Note("reported the shift");
    }

    private IEnumerator PlayDuty(SceneObject duty, bool succeed)
    {
        var bot = DutyBots.FirstOrDefault(b => b.Handles(duty));
        if (bot is null)
        {
            Fail($"no duty bot for '{duty.Name}'");
            yield break;
        }
        Note($"duty '{duty.Name}' ({(succeed ? "to win" : "to lose")})");
        var tm = Shift!;
        var cruise = Rider!.CruiseSpeed;
        // A lost level (an emptied chase bar) ends the duty too.
        yield return Until(bot.Play(this, duty, succeed), () => Controller is { LevelEnded: true });
        Rider.CruiseSpeed = cruise;
        // The duty is over for the shift once it was reported (the task panels report on closing).
        yield return WaitFor(() => !duty.Alive || tm.tempPrefab != duty || tm.isShiftCompleted, 30f);
        Note($"duty '{duty.Name}' over: {tm.completedTasks} completed, {tm.remainingTasks} left");
    }
}
