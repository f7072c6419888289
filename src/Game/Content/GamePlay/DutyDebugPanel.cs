/*
 * Builds a hidden box of buttons, each bound to one spawning method of a Testing_Case that holds
 * the duty templates, and toggles that box by key. The component sits on the host object, not on
 * the box, so its Update keeps running and can show the box again.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Content.GamePlay;

/// <summary>The debug panel that spawns one chosen duty (F6 shows and hides it).</summary>
public sealed class DutyDebugPanel : Component
{
    public const Key ToggleKey = Key.F6;

    public SceneObject? Panel;

    protected override void Update()
    {
        if (Panel is not null && Input.GetKeyDown(ToggleKey))
        {
            Panel.SetActive(!Panel.ActiveSelf);
        }
    }

    public static Testing_Case Build(Transform parent, List<Template> duties)
    {
        var host = new SceneObject("Testing Case", parent);
        var cases = host.AddComponent<Testing_Case>(t => t.tasksList = duties);
        var canvas = UiKit.Canvas("Duty Debug Panel", 8, host.Transform);
        var box = UiKit.Box(canvas.Transform, "Duties", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(240f, 330f));
        UiKit.Panel(box, Theme.PanelDeep, radius: 14f);
        UiKit.LabelAt(box.Transform, "Caption", "SPAWN DUTY [F6]", Theme.SmallSize * 0.8f, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(220f, 24f), color: Theme.Amber).Bold = true;
        // Each entry pairs a caption with a method of cases, so cases must exist before this
        // table.
        var actions = new (string Name, Action Call)[]
        {
            ("Wrong Parking", cases.WrongParking), ("Car Accident", cases.CarsAccident), ("Overspeeding", cases.Overspeeding),
            ("Car Chase", cases.CarChase), ("VIP Patrol", cases.VIPPatrol),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            // Buttons 48 high at steps of 56 leave gaps of 8. The fifth starts at 44 + 4 * 56 =
            // 268 and ends at 316, inside the box's 330; a sixth needs a taller box.
            var b = UiKit.Button(box.Transform, "Debug " + actions[i].Name, actions[i].Name, new Vector2(0.5f, 0f), new Vector2(0f, 44f + i * 56f), new Vector2(210f, 48f), Theme.Steel);
            b.OnClick.AddPersistentListener(actions[i].Call);
        }
        box.SetActive(false);
        host.AddComponent<DutyDebugPanel>(d => d.Panel = box);
        return cases;
    }
}
