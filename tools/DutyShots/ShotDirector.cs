/*
 * Plays the game unattended, in a routine spread over many frames, and saves pictures of the
 * screen at chosen moments. Start launches Run, which waits for the main menu, answers its first
 * question and then branches on the public flags: pad run, first-day screens, whole shift, siren
 * ride, or the listed duties when no flag is set. Long bot actions run through Watch beside the
 * main routine, and the shared _playing field tells that routine when they are over, so it can
 * take pictures meanwhile. The pad run instead writes button presses into the static Pad. Each
 * branch quits the application when it is done.
 */
using System.Collections;
using System.Numerics;
using Engine;
using OrvoWorks.Automation;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using static Raylib_cs.Raylib;

namespace DutyShots;

/// <summary>Drives the run: menu, gameplay, the bot's ride and duties, and the pictures.</summary>
public sealed class ShotDirector : Component
{
    /// <summary>
    /// Shot writes here without creating the folder, so it must exist before the first picture.
    /// </summary>
    public string OutputFolder = "duty-shots";
    /// <summary>
    /// Each entry indexes both DutyNames and the task manager's totalTasksPrefabs, so it must be 0
    /// to 4. Duties are played in the order given, and a repeated index overwrites its earlier
    /// pictures because the file names are built from the index.
    /// </summary>
    public int[] Duties = [];

    /// <summary>Play one whole shift as the shift bot would instead of the duties one by one: a picture every <see cref="ShiftShotEvery"/> game seconds.</summary>
    public bool WholeShift;

    public float ShiftShotEvery = 20f;

    /// <summary>Pictures of the first day's screens instead: tutorial tips, objective line, siren, failed-duty card, shift report.</summary>
    public bool Screens;

    /// <summary>Ride out through traffic with the siren on instead, a picture whenever cars ahead make way for it.</summary>
    public bool Siren;

    /// <summary>Pictures of the game played on a pad instead: the menus, the first day's prompts, the pause screen and the Controls page.</summary>
    public bool PadScreens;

    /// <summary>The scripted pad the window host reads in the pad run.</summary>
    public static PadState Pad = new() { Connected = true };

    /// <summary>
    /// The order must match totalTasksPrefabs, since one index picks from both. The names only go
    /// into the log and the file names, so a wrong order would mislabel pictures without any error.
    /// </summary>
    private static readonly string[] DutyNames = ["wrong-parking", "car-accident", "overspeeding", "car-chase", "vip-patrol"];

    protected override void Start() => StartRoutine(Run());

    /// <summary>
    /// If several flags are set, the first one tested wins: PadScreens, Screens, WholeShift, Siren.
    /// The first two branch off before the sixth level is set up, because they choose their own way
    /// into the game.
    /// </summary>
    private IEnumerator Run()
    {
        while (SceneManager.GetActiveScene().Name != nameof(Scenes.MainMenu))
        {
            yield return null;
        }
        // The first start asks about reminders; answer it as a player would.
        for (var t = 0f; t < 6f && !ClickLabel(OrvoWorks.Platform.Native.LocalNativeServices.PermissionDenyLabel); t += Time.DeltaTime)
        {
            yield return null;
        }
        yield return new WaitForSeconds(1f);
        if (PadScreens)
        {
            yield return PadRun();
            yield break;
        }
        var gm = GameManager.Instance;
        gm.SessionStartScene = Scenes.PlayerSelection;
        if (Screens)
        {
            yield return FirstDayScreens();
            yield break;
        }
        gm.CurrentLevel = 6;
        gm.CurrentPlayer = 2;
        gm.CurrentGameMode = GameMode.LevelMode;
        SceneManager.LoadScene(nameof(Scenes.GamePlay));
        // The scene's parts are reached through this link, so nothing below can run until it
        // exists.
        while (SceneObject.FindObjectOfType<GamePlayWorldLink>() is null)
        {
            yield return null;
        }
        yield return new WaitForSeconds(1f);
        Shot("brief");

        var parts = SceneObject.FindObjectOfType<GamePlayWorldLink>()!.Parts!;
        var bot = BotShift.Attach(parts);
        yield return null;

        if (WholeShift)
        {
            yield return PlayWholeShift(bot);
            yield break;
        }
        if (Siren)
        {
            yield return RideWithTheSiren(bot, parts);
            yield break;
        }

        // Through traffic to the duty post, a picture on the way and one at the post.
        var kerb = parts.City.RoadPointNear(GamePlayWorld.DutyPostDoor)?.Position ?? GamePlayWorld.DutyPostDoor;
        // The ride runs beside this routine, so the picture 14 game seconds later catches the bike
        // on its way. The loop below then holds the walk back until the ride has ended.
        StartRoutine(Watch(bot.RideTo(kerb)));
        yield return new WaitForSeconds(14f);
        Shot("riding-traffic");
        while (_playing)
        {
            yield return null;
        }
        yield return bot.WalkTo(GamePlayWorld.DutyPostDoor);
        yield return new WaitForSeconds(1f);
        Shot("duty-post");

        var tm = Task_Manager.instance!;
        foreach (var index in Duties)
        {
            Log.Info($"shots: duty {DutyNames[index]}");
            var duty = tm.totalTasksPrefabs[index].Instantiate();
            // The bot is matched against the new instance, not the prefab. First throws if no duty
            // bot handles it.
            var dutyBot = bot.DutyBots.First(b => b.Handles(duty));
            var play = StartRoutine(Watch(dutyBot.Play(bot, duty, succeed: true)));
            var started = Time.GameTime;
            var k = 0;
            // The loop is only entered if Watch has already set _playing, so it relies on
            // StartRoutine running a routine up to its first yield at once. A duty gets 420 game
            // seconds at one picture every 6, so about 70 pictures at most, named like
            // 1-car-accident-00.
            while (_playing && Time.GameTime - started < 420f)
            {
                yield return new WaitForSeconds(6f);
                Shot($"{index}-{DutyNames[index]}-{k++:00}");
            }
            yield return new WaitForSeconds(1.5f);
            Shot($"{index}-{DutyNames[index]}-end");
            // After a timeout the duty is still being played, so its routine is stopped before the
            // object it works on is destroyed.
            StopRoutine(play);
            SceneObject.Destroy(duty);
            yield return new WaitForSeconds(4f);
        }
        Log.Info("shots: done");
        Application.Quit();
    }

    private IEnumerator PlayWholeShift(ShiftBot bot)
    {
        // The shift draws its duties by the saved level counter: make it the sixth day's.
        SaveData.Instance!.Level = 6;
        if (Task_Manager.instance is { } tm)
        {
            tm.noOfDays = 6;
        }
        bot.PlayShift();
        var k = 0;
        var started = Time.GameTime;
        var next = ShiftShotEvery;
        // Three things end the wait: the bot finishes, it reports trouble, or 3600 game seconds
        // pass.
        while (!bot.Finished && bot.Trouble is null && Time.GameTime - started < 3600f)
        {
            yield return null;
            if (Time.GameTime - started >= next)
            {
                // Stepping from the planned time, not from the current one, keeps lateness from
                // adding up: a picture taken at 20.03 seconds is still followed by one due at 40.
                next += ShiftShotEvery;
                Shot($"shift-{k++:000}");
            }
        }
        Log.Info($"shots: shift over ({(bot.Trouble is null ? "played through" : "trouble: " + bot.Trouble)})");
        foreach (var line in bot.Journal)
        {
            Log.Info("journal " + line);
        }
        // The level's end panels pause the game: these waits count real time.
        for (var i = 0; i < 4; i++)
        {
            yield return new WaitForSecondsRealtime(2f);
            Shot($"shift-end-{i}");
        }
        Application.Quit();
    }

    private IEnumerator RideWithTheSiren(ShiftBot bot, GamePlayWorldParts parts)
    {
        // Across town and back: long runs of road with traffic on them.
        var far = parts.City.RoadPointNear(new Vector3(250f, 0f, -250f))?.Position ?? Vector3.Zero;
        StartRoutine(Watch(bot.RideTo(far, 240f)));
        var bike = parts.Rig.Bike;
        var shots = 0;
        // Lets the first sighting pass the five-second gap test below, however early it comes.
        var last = float.MinValue;
        var started = Time.GameTime;
        while (_playing && shots < 5 && Time.GameTime - started < 240f)
        {
            yield return null;
            // The lights are left alone until the bike's controller is active, then switched on
            // again each frame so that they stay on for the whole ride.
            if (bike.Controller.IsActiveAndEnabled)
            {
                bike.PoliceLights.IsOn = true;
            }
            var at = bike.Root.Transform.Position;
            var ahead = bike.Root.Transform.Forward;
            var making = parts.Traffic.Cars.Count(c =>
            {
                // The distance ahead, measured along the bike's heading: a car 12 units in front
                // and 3 to the side gives 12 and counts, while one behind gives a negative number
                // and does not.
                var along = Vector3.Dot(c.Transform.Position - at, ahead);
                return c.Yielding == SirenYield.PullOver && c.Aside > 0.8f && along is > 8f and < 30f;
            });
            if (making >= 2 && Time.GameTime - last > 5f)
            {
                last = Time.GameTime;
                Shot($"siren-{shots:00}");
                // And from above and behind, where the cars moved over show along the road.
                var follow = parts.Rig.BikeCamera.GetComponent<BikeCamera>();
                var eye = parts.Rig.BikeCamera.Transform;
                var (position, rotation) = (eye.Position, eye.Rotation);
                if (follow is not null)
                {
                    // The follow camera would otherwise be free to move the view back during the
                    // frame that has to be drawn from above.
                    follow.Enabled = false;
                }
                // With the bike at the origin heading along +Z, the eye sits at (0, 11, -10) and
                // looks along (0, -11, 28), at a point 18 units ahead on the road.
                eye.Position = at + new Vector3(0f, 11f, 0f) - ahead * 10f;
                eye.Rotation = MathUtil.LookRotation(at + ahead * 18f - eye.Position);
                // Shot saves the frame drawn last, so the new view needs a frame of its own first.
                yield return null;
                // The number goes up only here, so both views of one moment share it: siren-00 and
                // siren-00-above. The ride ends after five such pairs.
                Shot($"siren-{shots++:00}-above");
                eye.SetPositionAndRotation(position, rotation);
                if (follow is not null)
                {
                    follow.Enabled = true;
                }
            }
        }
        Log.Info($"shots: siren ride over, {shots} pictures");
        Application.Quit();
    }

    /// <summary>
    /// True while a body started through Watch is running. There is one flag for all of them, so
    /// only one may run at a time: the first to end would clear it for the other.
    /// </summary>
    private bool _playing;

    private IEnumerator FirstDayScreens()
    {
        var gm = GameManager.Instance;
        gm.CurrentLevel = 1;
        gm.CurrentPlayer = 1;
        gm.CurrentGameMode = GameMode.LevelMode;
        SceneManager.LoadScene(nameof(Scenes.GamePlay));
        while (SceneObject.FindObjectOfType<GamePlayWorldLink>() is null)
        {
            yield return null;
        }
        // Real time, so the wait ends even while the game clock is stopped.
        yield return new WaitForSecondsRealtime(1f);
        Shot("screen-00-brief");
        ClickName(GamePlayScreen.StartShiftButtonName);
        for (var tip = 1; tip <= 5; tip++)
        {
            var deadline = Time.RealTime + 5f;
            // After five real seconds the picture is taken even if the tip has not come up. The
            // click then finds no button and the wait below ends at once, so the run carries on.
            while (Time.RealTime < deadline && !TipShown(tip))
            {
                yield return null;
            }
            yield return new WaitForSecondsRealtime(0.5f);
            Shot($"screen-0{tip}-tip");
            ClickName(GamePlayTutorial.GotItButtonName);
            while (TipShown(tip))
            {
                yield return null;
            }
        }
        yield return new WaitForSeconds(1.5f);
        ClickName(ShiftScreen.DayCloseButtonName);
        yield return new WaitForSeconds(0.5f);
        Shot("screen-06-objective-on-foot");

        var parts = SceneObject.FindObjectOfType<GamePlayWorldLink>()!.Parts!;
        var bot = BotShift.Attach(parts);
        yield return null;
        yield return bot.GetOn();
        yield return new WaitForSeconds(0.5f);
        Shot("screen-07-siren-on");
        parts.Hud.SirenButton.Click();
        yield return new WaitForSeconds(0.5f);
        Shot("screen-08-siren-off");
        var kerb = parts.City.RoadPointNear(GamePlayWorld.DutyPostDoor)?.Position ?? GamePlayWorld.DutyPostDoor;
        StartRoutine(Watch(bot.RideTo(kerb)));
        yield return new WaitForSeconds(8f);
        Shot("screen-09-objective-riding");
        while (_playing)
        {
            yield return null;
        }
        yield return bot.WalkTo(GamePlayWorld.DutyPostDoor);
        yield return new WaitForSeconds(1f);
        Shot("screen-10-take-duties");
        var tm = Task_Manager.instance!;
        bot.Press(tm.taskAssignButton);
        yield return new WaitForSeconds(1f);
        Shot("screen-11-duty-brief");
        yield return new WaitForSeconds(1f);
        SceneObject.FindObjectOfType<STG_GameController>()!.HideLevelBrief();
        yield return new WaitForSeconds(1f);
        Shot("screen-12-duty-objective");
        // The live duty fails as its duties fail it: the card first, the advertisement after.
        DutyKit.FailDuty("the speeding car drove through the red zone without being stopped");
        yield return new WaitForSeconds(1f);
        Shot("screen-13-failed-card");
        // A missing panel counts as closed, so the wait ends in that case too.
        while (tm.taskFailedPanel is { ActiveInHierarchy: true })
        {
            yield return null;
        }
        yield return new WaitForSeconds(4f);
        // The rest of the shift done at once, then the report at the post.
        while (tm.remainingTasks > 0)
        {
            // Remembers the current duty so the loop below can tell when the manager has moved on
            // to another. Without that wait the same duty could be completed twice.
            var duty = tm.tempPrefab;
            tm.FinesWritten++;
            tm.TaskCompleted();
            while (tm.tempPrefab == duty && tm.remainingTasks > 0)
            {
                yield return null;
            }
            yield return new WaitForSeconds(1f);
        }
        yield return new WaitForSeconds(4f);
        Shot("screen-14-report-back");
        tm.LoadNextDay();
        for (var i = 0; i < 3; i++)
        {
            yield return new WaitForSecondsRealtime(1.5f);
            Shot($"screen-15-shift-report-{i}");
        }
        Application.Quit();
    }

    /// <summary>A press of the scripted pad's button, held over a few frames as a thumb would.</summary>
    private static IEnumerator PadPress(PadButton button)
    {
        // Two frames down and two frames up. The released frames matter as much as the held ones:
        // without them, two presses of the same button in a row would look like one long press.
        Pad.SetButton(button, true);
        yield return null;
        yield return null;
        Pad.SetButton(button, false);
        yield return null;
        yield return null;
    }

    /// <summary>The d-pad towards the named control until the focus is on it, then A.</summary>
    private static IEnumerator PadTo(string name)
    {
        var ui = EngineRuntime.Current!.Ui;
        // A pass is spent on each move, on the final A and on each frame in which the control is
        // missing, so a screen has at most 24 frames to appear. When the passes run out, the
        // method logs a warning and returns normally.
        for (var presses = 0; presses < 24; presses++)
        {
            // Looked up afresh on each pass, since the control may appear or be replaced while the
            // focus is moving.
            var target = SceneObject.FindObjectsOfType<Selectable>().FirstOrDefault(s => s.Name == name && s.SceneObject.ActiveInHierarchy);
            if (target is null)
            {
                yield return null;
                continue;
            }
            if (ui.Selected == target)
            {
                yield return PadPress(PadButton.A);
                yield break;
            }
            // Moves along the axis with the larger gap, vertical on a tie, with Y growing
            // downwards. From a focus at (200, 100) to a target at (260, 300) the gap is (60,
            // 200), so it presses down. With no focus yet, it presses down to get one.
            var d = ui.LayoutOf(target.SceneObject).Rect.Center - (ui.FocusRect?.Center ?? Vector2.Zero);
            yield return PadPress(ui.FocusRect is null ? PadButton.DPadDown
                : MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.Y > 0 ? PadButton.DPadDown : PadButton.DPadUp)
                : (d.X > 0 ? PadButton.DPadRight : PadButton.DPadLeft));
        }
        Log.Warning("the d-pad never reached " + name);
    }

    private IEnumerator PadRun()
    {
        yield return PadPress(PadButton.DPadDown);
        yield return new WaitForSecondsRealtime(0.5f);
        Shot("pad-00-main-menu");
        yield return PadTo("LevelsButton");
        while (SceneManager.GetActiveScene().Name != nameof(Scenes.LevelSelection))
        {
            yield return null;
        }
        yield return new WaitForSecondsRealtime(1f);
        Shot("pad-01-level-selection");
        yield return PadTo("NextButton");
        while (SceneManager.GetActiveScene().Name != nameof(Scenes.PlayerSelection))
        {
            yield return null;
        }
        yield return new WaitForSecondsRealtime(1f);
        yield return PadTo("PlayLevel");
        while (SceneObject.FindObjectOfType<GamePlayWorldLink>() is null)
        {
            yield return null;
        }
        yield return new WaitForSecondsRealtime(1.5f);
        Shot("pad-02-brief");
        yield return PadPress(PadButton.A);
        for (var tip = 1; tip <= 5; tip++)
        {
            var deadline = Time.RealTime + 5f;
            while (Time.RealTime < deadline && !TipShown(tip))
            {
                yield return null;
            }
            yield return new WaitForSecondsRealtime(0.5f);
            if (tip is 3 or 5)
            {
                Shot($"pad-03-tip-{tip}");
            }
            // There is no wait for this tip to close, because the next pass waits for the next
            // tip's number.
            yield return PadPress(PadButton.A);
        }
        yield return new WaitForSecondsRealtime(1.5f);
        yield return PadPress(PadButton.A); // the day card
        yield return new WaitForSeconds(1f);
        Shot("pad-04-objective-on-foot");
        yield return PadPress(PadButton.Start);
        yield return new WaitForSecondsRealtime(0.5f);
        Shot("pad-05-pause");
        yield return PadTo(GamePlayScreen.SettingsButtonName);
        yield return new WaitForSecondsRealtime(0.5f);
        Shot("pad-06-settings");
        yield return PadTo(OrvoWorks.Content.Framework.ControlsPageBuilder.OpenButtonName);
        yield return new WaitForSecondsRealtime(0.5f);
        Shot("pad-07-controls");
        yield return PadPress(PadButton.DPadDown);
        yield return PadPress(PadButton.A);
        yield return new WaitForSecondsRealtime(0.5f);
        Shot("pad-08-controls-waiting");
        // Two full presses, each with its own release, so that B is seen twice and goes back two
        // steps.
        yield return PadPress(PadButton.B);
        yield return PadPress(PadButton.B);
        yield return new WaitForSecondsRealtime(0.5f);
        Shot("pad-09-back-on-settings");
        Application.Quit();
    }

    /// <summary>
    /// Tips are numbered from 1. A missing tutorial, or a panel that is missing or hidden, fails
    /// the pattern and gives false.
    /// </summary>
    private static bool TipShown(int tip) =>
        SceneObject.FindObjectOfType<GameTutorial>() is { count: var n, TutorialPanel.ActiveInHierarchy: true } && n == tip;

    /// <summary>
    /// Moves on to the next button of that name if one refuses the click, and does nothing when
    /// none accepts it, so callers must check the effect themselves.
    /// </summary>
    private static void ClickName(string name)
    {
        foreach (var button in SceneObject.FindObjectsOfType<Button>())
        {
            if (button.Name == name && button.SceneObject.ActiveInHierarchy && button.Click())
            {
                return;
            }
        }
    }

    /// <summary>
    /// The flag is cleared only when the body runs to its end. Stopping this routine early leaves
    /// it true until a later Watch finishes.
    /// </summary>
    private IEnumerator Watch(IEnumerator body)
    {
        _playing = true;
        yield return body;
        _playing = false;
    }

    /// <summary>
    /// Only the first active button with this label is tried, and the result is whether it took the
    /// click. False also means no such button yet, which lets Run call this each frame until the
    /// question appears.
    /// </summary>
    private static bool ClickLabel(string label)
    {
        foreach (var button in SceneObject.FindObjectsOfType<Button>())
        {
            if (button.SceneObject.ActiveInHierarchy && button.GetComponentInChildren<Text>()?.Content == label)
            {
                return button.Click();
            }
        }
        return false;
    }

    /// <summary>
    /// Callers that change the view must let a frame pass first. A name used twice overwrites the
    /// earlier picture.
    /// </summary>
    private void Shot(string name)
    {
        // The back buffer still holds the frame drawn last; that is the picture.
        var image = LoadImageFromScreen();
        var path = Path.Combine(OutputFolder, name + ".png");
        ExportImage(image, path);
        // Raylib's image memory is not garbage collected, and a long run takes many full-screen
        // pictures.
        UnloadImage(image);
        Log.Info("shot " + path);
    }
}
