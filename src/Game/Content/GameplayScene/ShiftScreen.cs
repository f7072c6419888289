using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// The shift's on-screen pieces that every duty shares, built into <see cref="Task_Manager"/>'s
/// fields: the day card, the duty line, the assignment and report-back buttons at the duty post,
/// the two task panels, the instruction card, the action and fine buttons, the chase bar and the
/// countdown.
/// </summary>
public static class ShiftScreen
{
    public const string TaskAssignButtonName = "Take Duties";
    public const string ShiftCompletedButtonName = "Report Shift";
    public const string DayCloseButtonName = "Day OK";
    public const string TaskCompleteCloseName = "Task Complete OK";
    public const string TaskFailedCloseName = "Task Failed OK";

    // The default keys of the post's buttons and of the action and fine buttons; the player may rebind them.
    public const Key AssignKey = Key.T;
    public const Key ReportKey = Key.R;
    public const Key ActionKey = Key.F;

    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <param name="ticketWriter">What the fine buttons start; the scene's walking rider's when null.</param>
    public static void Build(Task_Manager tm, int sortOrder = 6, TicketWriting? ticketWriter = null)
    {
        var canvas = UiKit.Canvas("Shift HUD", sortOrder);
        canvas.GetComponent<Canvas>()!.KeyboardNavigation = false;
        var c = canvas.Transform;

        // The duty line under the shift clock and clear of the objective panel's three lines
        // beside it; below it, when a duty uses them, the chase bar, the countdown, and the task panels.
        var lineBox = UiKit.Box(c, "Duty Line", TopCentre, new Vector2(0f, 154f), new Vector2(560f, 36f));
        var lineBack = UiKit.Panel(lineBox, Theme.PanelDeep, radius: 14f, outline: false);
        lineBack.RaycastTarget = false;
        tm.currentObjectiveText = UiKit.LabelAt(lineBox.Transform, "Duty Text", "", Theme.SmallSize, Centre, Vector2.Zero, new Vector2(540f, 32f), color: Theme.Amber);
        var dutyText = tm.currentObjectiveText;
        lineBox.AddComponent<DutyLine>(d =>
        {
            d.Line = dutyText;
            d.Back = lineBack;
        });

        // The day card: closed by its button, or by taking the day's duties.
        var day = UiKit.Box(c, "Current Day", Centre, new Vector2(0f, -40f), new Vector2(380f, 210f));
        UiKit.Panel(day, Theme.Panel, radius: 22f);
        UiKit.LabelAt(day.Transform, "Caption", "ON DUTY \u2022 DAY", Theme.SmallSize, TopCentre, new Vector2(0f, 16f), new Vector2(340f, 28f), color: Theme.TextMuted).Bold = true;
        tm.currentDayText = UiKit.LabelAt(day.Transform, "Day Number", "1", 64f, TopCentre, new Vector2(0f, 44f), new Vector2(340f, 76f), color: Theme.Amber);
        tm.currentDayText.Bold = true;
        var dayOk = UiKit.Button(day.Transform, DayCloseButtonName, "Ride out", BottomCentre, new Vector2(0f, -16f), new Vector2(200f, 52f), Theme.Go, Key.Enter);
        dayOk.OnClick.AddPersistentListener(() => day.SetActive(false));
        tm.currentDayDialogue = day;

        // At the duty post, in one place: the two are never offered together.
        var assign = UiKit.Bind(UiKit.Button(c, TaskAssignButtonName, "TAKE DUTIES", Right, new Vector2(-30f, 30f), new Vector2(230f, 66f), Theme.PoliceBlue), GameAction.TakeDuties);
        Note(assign, "You are at the duty post");
        // One press per shift: the button goes away when pressed (the manager ignores a second call too).
        assign.OnClick.AddPersistentListener(() => assign.SceneObject.SetActive(false));
        assign.OnClick.AddPersistentListener(() => day.SetActive(false));
        assign.OnClick.AddPersistentListener(tm.InitializeDay);
        tm.taskAssignButton = assign.SceneObject;
        var report = UiKit.Bind(UiKit.Button(c, ShiftCompletedButtonName, "REPORT SHIFT", Right, new Vector2(-30f, 30f), new Vector2(230f, 66f), Theme.Go), GameAction.Report);
        Note(report, "The shift is passed: file your report");
        report.OnClick.AddPersistentListener(tm.LoadNextDay);
        report.SceneObject.SetActive(false);
        tm.shiftCompletedButton = report.SceneObject;

        (tm.taskCompletePanel, tm.taskCompleteText) = TaskPanel(c, "Task Complete", "DUTY DONE", Theme.Go, TaskCompleteCloseName, completed: true);
        (tm.taskFailedPanel, tm.taskFailedText) = TaskPanel(c, "Task Failed", "DUTY FAILED", Theme.PoliceRed, TaskFailedCloseName, completed: false);

        var instruction = UiKit.Box(c, "Instruction", Centre, new Vector2(0f, -60f), new Vector2(520f, 190f));
        UiKit.Panel(instruction, Theme.Panel, radius: 20f);
        tm.instructionText = UiKit.LabelAt(instruction.Transform, "Instruction Text", "", Theme.SmallSize, TopCentre, new Vector2(0f, 18f), new Vector2(480f, 90f));
        var instructionOk = UiKit.Button(instruction.Transform, "Instruction OK", "OK", BottomCentre, new Vector2(0f, -16f), new Vector2(160f, 50f), Theme.PoliceBlue);
        instructionOk.OnClick.AddPersistentListener(() => instruction.SetActive(false));
        tm.instructionDialogue = instruction;

        // Shared action and fine buttons, shown by the duties that need them.
        var bottomRight = new Vector2(1f, 1f);
        tm.placeConeButton = Action(c, "Place Cone", "PLACE CONE", bottomRight, new Vector2(-30f, -300f), Theme.Amber, "You stand on a cone mark");
        tm.stopCarButton = Action(c, "Stop Car", "STOP CAR", bottomRight, new Vector2(-30f, -300f), Theme.PoliceRed, "The speeding car is in the red zone");
        tm.wrongParkingFineButton = Action(c, "Wrong Parking Fine", "FINE: PARKING", bottomRight, new Vector2(-30f, -370f), Theme.PoliceBlue, "You are at the wrongly parked car");
        tm.carAccidentFineButton = Action(c, "Car Accident Fine", "FINE: ACCIDENT", bottomRight, new Vector2(-30f, -370f), Theme.PoliceBlue, "The crash is coned off");
        tm.overspeedingFineButton = Action(c, "Overspeeding Fine", "FINE: SPEEDING", bottomRight, new Vector2(-30f, -370f), Theme.PoliceBlue, "The speeding car has stopped");
        tm.carChaseFineButton = Action(c, "Car Chase Fine", "FINE: CHASE", bottomRight, new Vector2(-30f, -370f), Theme.PoliceBlue, "The fleeing car has stopped");

        // A fine is written on the tablet: bound like the scene binds it, so the duties, which
        // drop only the click actions they added themselves, keep it.
        ticketWriter ??= SceneObject.FindObjectOfType<TicketWriting>(includeInactive: true);
        if (ticketWriter is not null)
        {
            foreach (var fine in new[] { tm.wrongParkingFineButton, tm.carAccidentFineButton, tm.overspeedingFineButton })
            {
                fine.GetComponent<Button>()!.OnClick.AddPersistentListener(ticketWriter.Write);
            }
        }
        foreach (var fine in new[] { tm.wrongParkingFineButton, tm.carAccidentFineButton, tm.overspeedingFineButton })
        {
            fine.GetComponent<Button>()!.OnClick.AddPersistentListener(() => tm.FinesWritten++);
        }

        var chase = UiKit.Box(c, "Chase Bar", TopCentre, new Vector2(0f, 198f), new Vector2(420f, 44f));
        UiKit.Panel(chase, Theme.PanelDeep, radius: 14f, outline: false).RaycastTarget = false;
        UiKit.LabelAt(chase.Transform, "Caption", "CHASE", Theme.SmallSize * 0.8f, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(80f, 30f), TextAlign.MiddleLeft, Theme.TextMuted).Bold = true;
        tm.chaseBar_Filler = UiKit.Bar(chase.Transform, "Chase Fill", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(310f, 18f), Theme.PoliceRed);
        tm.chaseBar_Filler.FillAmount = 1f;
        tm.chaseBar_Pnl = chase;

        var timerBox = UiKit.Box(c, "Countdown", TopCentre, new Vector2(0f, 250f), new Vector2(160f, 56f));
        UiKit.Panel(timerBox, Theme.PanelDeep, radius: 16f, outline: false).RaycastTarget = false;
        var timerText = UiKit.LabelAt(timerBox.Transform, "Countdown Text", "00:00", 34f, Centre, Vector2.Zero, new Vector2(150f, 50f));
        timerText.Bold = true;
        timerBox.AddComponent<Timer>(t => t.timerText = timerText);
        tm.timer = timerBox;
    }

    private static (SceneObject Panel, Text Text) TaskPanel(Transform parent, string name, string title, Color colour, string closeName, bool completed)
    {
        // Below the chase bar and the countdown, which may still be up when a duty ends.
        var panel = UiKit.Box(parent, name, TopCentre, new Vector2(0f, 316f), new Vector2(520f, 226f));
        UiKit.Panel(panel, Theme.Panel, radius: 20f);
        var heading = UiKit.LabelAt(panel.Transform, "Title", title, Theme.BodySize + 4f, TopCentre, new Vector2(0f, 16f), new Vector2(440f, 36f), color: colour);
        heading.Bold = true;
        var text = UiKit.LabelAt(panel.Transform, "Text", "", Theme.SmallSize, TopCentre, new Vector2(0f, 58f), new Vector2(480f, 84f), color: Theme.TextLight);
        var close = panel.AddComponent<DutyPanelClose>(d => d.Completed = completed);
        var ok = UiKit.Button(panel.Transform, closeName, "Continue", BottomCentre, new Vector2(0f, -16f), new Vector2(200f, 52f), Theme.PoliceBlue, Key.Enter);
        ok.OnClick.AddPersistentListener(close.Close);
        return (panel, text);
    }

    private static SceneObject Action(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Color colour, string why)
    {
        var b = UiKit.Bind(UiKit.Button(parent, name, label, anchor, position, new Vector2(220f, 60f), colour), GameAction.Action);
        Note(b, why);
        return b.SceneObject;
    }

    /// <summary>
    /// A short line over an action button saying why it is offered, so the prompt reads as the
    /// situation it answers ("The speeding car is in the red zone"), not only as a key.
    /// </summary>
    public static Text Note(Button button, string why)
    {
        var size = button.SceneObject.GetComponent<UiRect>()!.Size;
        var box = UiKit.Box(button.SceneObject.Transform, "Why", TopCentre, new Vector2(0f, -30f), new Vector2(Math.Max(size.X, 300f), 26f));
        var back = box.AddComponent<Image>();
        back.Color = Theme.PanelDeep;
        back.CornerRadius = 10f;
        back.RaycastTarget = false;
        var text = UiKit.Label(box.Transform, "Why Text", why, Theme.SmallSize * 0.8f, TextAlign.MiddleCenter, Theme.TextLight);
        text.RaycastTarget = false;
        return text;
    }
}
