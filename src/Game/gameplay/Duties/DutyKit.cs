using Engine;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// What every duty does the same way: briefs through the level controller, rewiring a shared
/// button to the live duty, and switching a duty car between standing and driving.
/// </summary>
public static class DutyKit
{
    /// <summary>
    /// The random draws of a duty (its layout, its cars) come from the shift's own source, so a
    /// shift played from a known seed is played the same way again.
    /// </summary>
    public static Random ShiftRandom() => Task_Manager.instance?.Random ?? new Random();

    /// <summary>The tag of the police bike's collider.</summary>
    public const string BikeTag = "Bike";

    /// <summary>The tag of the walking rider's collider.</summary>
    public const string PlayerTag = Task_Manager.PlayerTag;

    /// <summary>Shown to a rider on foot in a volume that waits for the bike.</summary>
    public const string ParkYourBikeHere = "Park Your Bike Here";

    /// <summary>The height of a car's arrow above the car.</summary>
    public static readonly System.Numerics.Vector3 ArrowOffset = new(0f, 5f, 0f);

    public static STG_GameController? Controller => GameManager.Instance.GC ?? STG_GameController.Instance;

    /// <summary>
    /// The live duty failed: the task-failed card names the duty and says why, and the level
    /// controller is told (its advertisement waits until the card is closed).
    /// </summary>
    public static void FailDuty(string reason)
    {
        if (Task_Manager.instance is { Alive: true } tm)
        {
            tm.FailReason = reason;
            if (tm.taskFailedText is { } text)
            {
                text.Content = tm.FailedDutyCard();
            }
            tm.taskFailedPanel?.SetActive(true);
        }
        Controller?.TaskFail();
    }

    /// <summary>A duty's opening brief: into the brief panel, which pauses the game until closed.</summary>
    public static void StartBrief(string text)
    {
        if (Controller is not { Alive: true } gc)
        {
            return;
        }
        if (gc.Interface.BriefingText is { } label)
        {
            label.Content = text;
        }
        gc.ShowLevelBrief();
    }

    /// <summary>A brief on the way: the text into the brief panel, the panel and its text shown.</summary>
    public static void ShowBrief(string text)
    {
        if (Controller is not { Alive: true } gc)
        {
            return;
        }
        if (gc.Interface.BriefingText is { } label)
        {
            label.Content = text;
            label.SceneObject.SetActive(true);
        }
        gc.Interface.LevelBrief?.SetActive(true);
    }

    /// <summary>
    /// Points a shared button at the live duty: the click actions that code added before are
    /// dropped (the scene's own stay) and <paramref name="action"/> is added.
    /// </summary>
    public static Button? Rewire(SceneObject? button, Action action)
    {
        var b = button?.GetComponent<Button>();
        if (b is null)
        {
            return null;
        }
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(action);
        return b;
    }

    /// <summary>Drops the click actions that code added to a shared button.</summary>
    public static void Unwire(SceneObject? button) => button?.GetComponent<Button>()?.OnClick.RemoveAllListeners();

    /// <summary>A duty car that stands: no path, no traffic driver, wheels at rest.</summary>
    public static void StandStill(SceneObject car)
    {
        SetEnabled(car.GetComponent<PathFollower>(), false);
        SetEnabled(car.GetComponent<CarDriver>(), false);
        SetEnabled(car.GetComponent<Vehicle_Movement>(), false);
    }

    /// <summary>A duty car sent along <paramref name="path"/> at <paramref name="speed"/>, its traffic driver off.</summary>
    public static PathFollower? Drive(SceneObject car, WaypointPath? path, float speed, bool startOnItsOwn)
    {
        var follower = car.GetComponent<PathFollower>();
        if (follower is not null)
        {
            follower.Path = path;
            follower.Speed = speed;
            follower.AutoStart = startOnItsOwn;
            follower.Enabled = true;
        }
        SetEnabled(car.GetComponent<CarDriver>(), false);
        return follower;
    }

    /// <summary>Stops a driving duty car where it is and rests its wheels.</summary>
    public static void Halt(SceneObject car)
    {
        car.GetComponent<PathFollower>()?.Stop();
        SetEnabled(car.GetComponent<Vehicle_Movement>(), false);
    }

    private static void SetEnabled(Component? c, bool on)
    {
        if (c is not null)
        {
            c.Enabled = on;
        }
    }
}
