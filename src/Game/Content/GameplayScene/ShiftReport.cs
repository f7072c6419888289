/*
 * Turns the finished shift into text on the end card. Build lays out a fixed set of empty labels
 * once and keeps references to them; enabling the component then runs Fill, which rewrites those
 * labels from the task manager's outcomes, the game state and the controller's reward labels.
 * Nothing is computed or stored for the rewards here: their text is copied, so it has to be in
 * place before the card is enabled. Later changes to the shift show only after another Fill.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// The shift report on the end-of-day card: every duty of the shift, done or failed, with the
/// time on the shift clock; the tickets written; the coins and gems the day earned; and the day's
/// result. Filled each time the card is shown.
/// </summary>
public sealed class ShiftReport : Component
{
    /// <summary>
    /// Sets both the number of label pairs and the box height: 40 + 5 * 30 + 64 = 254. Outcomes
    /// past the fifth get no row, though the done count in the result line still includes them.
    /// </summary>
    public const int MaxRows = 5;

    public STG_GameController? Controller;

    /// <summary>One row per duty: its name on the left, its outcome on the right.</summary>
    public readonly List<(Text Name, Text Outcome)> Rows = new();

    /// <summary>
    /// Null until Build has made the labels; Fill skips a missing one, so it can run before the
    /// layout is complete.
    /// </summary>
    public Text? Totals;
    public Text? Result;

    /// <summary>Build the report's rows under <paramref name="card"/>, from <paramref name="top"/> down.</summary>
    public static ShiftReport Build(Transform card, STG_GameController gc, float top)
    {
        var box = UiKit.Box(card, "Shift Report", new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(620f, 40f + MaxRows * 30f + 64f));
        var back = box.AddComponent<Image>();
        back.Color = Theme.PanelDeep;
        back.CornerRadius = 16f;
        back.RaycastTarget = false;
        var report = box.AddComponent<ShiftReport>(r => r.Controller = gc);
        UiKit.LabelAt(box.Transform, "Caption", "SHIFT REPORT", Theme.SmallSize * 0.8f, new Vector2(0f, 0f), new Vector2(20f, 8f), new Vector2(300f, 24f), TextAlign.MiddleLeft, Theme.Amber).Bold = true;
        for (var i = 0; i < MaxRows; i++)
        {
            var y = 36f + i * 30f;
            var name = UiKit.LabelAt(box.Transform, "Duty " + (i + 1), "", Theme.SmallSize, new Vector2(0f, 0f), new Vector2(20f, y), new Vector2(330f, 28f), TextAlign.MiddleLeft);
            var outcome = UiKit.LabelAt(box.Transform, "Outcome " + (i + 1), "", Theme.SmallSize, new Vector2(1f, 0f), new Vector2(-20f, y), new Vector2(260f, 28f), TextAlign.MiddleRight);
            outcome.Bold = true;
            // Added in duty order, because Fill pairs row i with outcome i.
            report.Rows.Add((name, outcome));
        }
        var bottom = new Vector2(0.5f, 1f);
        report.Totals = UiKit.LabelAt(box.Transform, "Totals", "", Theme.SmallSize * 0.9f, bottom, new Vector2(0f, -36f), new Vector2(580f, 26f), color: Theme.TextMuted);
        report.Result = UiKit.LabelAt(box.Transform, "Result", "", Theme.SmallSize, bottom, new Vector2(0f, -8f), new Vector2(580f, 28f));
        report.Result.Bold = true;
        return report;
    }

    protected override void OnEnable() => Fill();

    /// <summary>Write the report from the shift as it stands.</summary>
    public void Fill()
    {
        var tm = Task_Manager.instance;
        // Without a task manager the list is empty, so the card still fills, with the no-duties
        // line.
        var outcomes = tm?.Outcomes ?? [];
        for (var i = 0; i < Rows.Count; i++)
        {
            var (name, outcome) = Rows[i];
            if (i < outcomes.Count)
            {
                var o = outcomes[i];
                var at = Controller?.ShiftClockAt(o.ShiftMinute) ?? "";
                name.Content = (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + o.Name;
                outcome.Content = (o.Done ? "DONE " : "FAILED ") + at;
                outcome.Color = o.Done ? Theme.Go : Theme.PoliceRed;
            }
            else
            {
                // Spare rows are blanked so that text from an earlier fill does not linger.
                name.Content = i == 0 && outcomes.Count == 0 ? "No duties were taken this shift" : "";
                outcome.Content = "";
            }
        }
        // Any state other than GameLoose counts as passed; a lost shift shows 0 coins and gems
        // whatever the reward labels hold.
        var won = GameManager.Instance.CurrentGameState != GameState.GameLoose;
        var coins = won ? Reward(0) : "0";
        var gems = won ? Reward(1) : "0";
        if (Totals is not null)
        {
            var fines = tm?.FinesWritten ?? 0;
            Totals.Content = "Fines written: " + fines.ToString(CultureInfo.InvariantCulture) + "   \u2022   Coins earned: " + coins + "   \u2022   Gems earned: " + gems;
        }
        if (Result is not null)
        {
            var done = outcomes.Count(o => o.Done);
            // The total is the shift's planned duties, not those recorded: one done and one failed
            // out of three planned reads "1 of 3 duties done".
            var of = done.ToString(CultureInfo.InvariantCulture) + " of " + (tm?.totalTasks ?? outcomes.Count).ToString(CultureInfo.InvariantCulture) + " duties done";
            Result.Content = won ? "Shift passed: " + of : "Shift failed: " + of;
            Result.Color = won ? Theme.Go : Theme.PoliceRed;
        }
    }

    /// <summary>
    /// Index 0 is coins and 1 is gems; a missing controller, array, entry or label gives "0".
    /// </summary>
    private string Reward(int index) =>
        Controller?.Interface.RewardsText is { } texts && index < texts.Length && texts[index] is { } t ? t.Content : "0";
}
