/*
 * Puts a hidden button panel on screen and toggles it with a key. Build creates a host object
 * carrying the duty spawner, the framework demo and this component, then lays out two columns of
 * buttons through Column, each bound directly to a method of one of those two helpers. It returns
 * the duty spawner so the caller can use it as well.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// The developer's panel of the gameplay scene (F6 shows and hides it): a button per duty that
/// spawns it, and the framework's demo buttons beside them. Only a developer's build has it.
/// </summary>
public sealed class DutyDebugPanel : Component
{
    public const Key ToggleKey = Key.F6;

    /// <summary>
    /// These are object names, kept apart from the visible labels, so a label can be reworded
    /// without changing how a button is found.
    /// </summary>
    public const string ObjectiveCompleteButtonName = "Demo Objective Complete";
    public const string LoseButtonName = "Demo Lose Level";
    public const string PauseTimerButtonName = "Demo Pause Timer";
    public const string ResumeTimerButtonName = "Demo Resume Timer";
    public const string SwitchPlayerButtonName = "Demo Switch Player";
    public const string OpenStoreButtonName = "Demo Open Store";

    private static readonly Vector2 ButtonSize = new(210f, 44f);
    private const float RowStep = 52f;
    private const float FirstRow = 76f;

    public SceneObject? Panel;

    protected override void Update()
    {
        // GetKeyDown reports the press only, so holding the key toggles once.
        if (Panel is not null && Input.GetKeyDown(ToggleKey))
        {
            Panel.SetActive(!Panel.ActiveSelf);
        }
    }

    public static Testing_Case Build(Transform parent, List<Template> duties)
    {
        var host = new SceneObject("Testing Case", parent);
        var cases = host.AddComponent<Testing_Case>(t => t.tasksList = duties);
        var demo = host.AddComponent<STG_FrameworkDemo>();
        // Over the HUD while it is open, under the tutorial and the level's panels.
        var canvas = UiKit.Canvas("Duty Debug Panel", GamePlayScreen.HudSortOrder + 1, host.Transform);
        // Sized by hand for the longer column: 76 + 6 × 52 + 10 = 398 high, so a seventh row needs
        // a larger factor. The right column ends at 250 + 210 = 460, leaving the same margin of 16
        // as on the left.
        var box = UiKit.Box(canvas.Transform, "Duties", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(476f, FirstRow + 6 * RowStep + 10f));
        UiKit.Panel(box, Theme.PanelDeep, radius: 14f);
        UiKit.LabelAt(box.Transform, "Caption", "DEVELOPER [" + KeyNames.Label(ToggleKey) + "]", Theme.SmallSize * 0.8f, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(440f, 24f), color: Theme.Amber).Bold = true;
        Column(box.Transform, "SPAWN DUTY", 16f,
        [
            ("Debug Wrong Parking", "Wrong Parking", cases.WrongParking), ("Debug Car Accident", "Car Accident", cases.CarsAccident),
            ("Debug Overspeeding", "Overspeeding", cases.Overspeeding), ("Debug Car Chase", "Car Chase", cases.CarChase),
            ("Debug VIP Patrol", "VIP Patrol", cases.VIPPatrol),
        ]);
        Column(box.Transform, "FRAMEWORK", 250f,
        [
            (ObjectiveCompleteButtonName, "Objective complete", demo.ObjectiveComplete), (LoseButtonName, "Lose the level", demo.GameLoose),
            (PauseTimerButtonName, "Pause timer", demo.PauseTimer), (ResumeTimerButtonName, "Resume timer", demo.ResumeTimer),
            (SwitchPlayerButtonName, "Switch player", demo.SwitchPlayer), (OpenStoreButtonName, "Open store", demo.OpenStore),
        ]);
        box.SetActive(false);
        // Sits on the host, not on the box it hides: an inactive object gets no Update, so on the
        // box the key could close the panel but not open it again.
        host.AddComponent<DutyDebugPanel>(d => d.Panel = box);
        return cases;
    }

    private static void Column(Transform box, string heading, float x, (string Name, string Label, Action Call)[] buttons)
    {
        UiKit.LabelAt(box, heading + " Heading", heading, Theme.SmallSize * 0.7f, Vector2.Zero, new Vector2(x, 40f), ButtonSize with { Y = 24f }, TextAlign.MiddleLeft, Theme.TextMuted).Bold = true;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, call) = buttons[i];
            // Rows start at 76 and step by 52; with buttons 44 high that leaves a gap of 8. The
            // sixth row starts at 336 and ends at 380, inside the box.
            var b = UiKit.Button(box, name, label, Vector2.Zero, new Vector2(x, FirstRow + i * RowStep), ButtonSize, Theme.Steel);
            b.GetComponentInChildren<Text>()!.FontSize = 17f;
            b.OnClick.AddPersistentListener(call);
        }
    }
}
