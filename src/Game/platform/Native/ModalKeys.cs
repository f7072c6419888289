using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Native;

/// <summary>
/// Holds Enter and Escape for a modal panel, so a button beneath it with the same shortcut never
/// reacts while the panel is up. Enter presses the control the keyboard is on when it is part of
/// the panel, otherwise <see cref="DefaultButton"/>; Escape presses <see cref="CancelButton"/>.
/// </summary>
public sealed class ModalKeys : Component
{
    public Button? DefaultButton;
    public Button? CancelButton;

    protected override void Awake()
    {
        KeyHolder("EnterKey", Key.Enter, PressEnter, -40f);
        KeyHolder("EscapeKey", Key.Escape, () => CancelButton?.Click(), -80f);
    }

    /// <summary>Let go of Enter and Escape while a page over the panel holds its own, and take them back after.</summary>
    public void Suspend(bool suspended)
    {
        foreach (var name in new[] { "EnterKey", "EscapeKey" })
        {
            Transform.Find(name)?.SceneObject.SetActive(!suspended);
        }
    }

    private void PressEnter()
    {
        var focus = EngineRuntime.Current?.Ui.Selected;
        if (focus is not null && focus.SceneObject.Transform.IsChildOf(Transform))
        {
            switch (focus)
            {
                case Button b:
                    b.Click();
                    return;
                case Dropdown d when d.IsOpen:
                    d.Hide();
                    return;
                case Dropdown d:
                    d.Show();
                    return;
                default:
                    return; // a slider takes arrows, not Enter
            }
        }
        DefaultButton?.Click();
    }

    // An invisible button that only carries a shortcut: it shows its state on a graphic of its own
    // child, which keeps it out of keyboard navigation, and it sits off the canvas, out of the
    // pointer's reach, each at a point of its own (a key answers only where nothing covers it).
    private void KeyHolder(string name, Key key, Action action, float x)
    {
        var holder = new SceneObject(name, Transform);
        holder.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(x, -40f), Vector2.Zero);
        holder.AddComponent<Image>().Color = Color.Clear;
        var tint = new SceneObject("Tint", holder.Transform);
        tint.AddComponent<UiRect>().Stretch();
        var tintImage = tint.AddComponent<Image>();
        tintImage.Color = Color.Clear;
        tintImage.RaycastTarget = false;
        holder.AddComponent<Button>(b =>
        {
            b.Shortcut = key;
            b.TargetGraphic = tintImage;
            b.OnClick.AddPersistentListener(action);
        });
    }
}
