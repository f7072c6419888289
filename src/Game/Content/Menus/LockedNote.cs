using Engine;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Content.Menus;

/// <summary>
/// Lets a locked button say why it is locked. A locked button takes no clicks and no key, so a
/// clear catcher lies over it while it is locked; a click on it, or the locked button's own key,
/// writes the reason into <see cref="Label"/> (and shows <see cref="Toast"/> for a few seconds).
/// The component sits on an object that stays active; the catcher is its child.
/// </summary>
public sealed class LockedNote : Component
{
    public Button? Locked;
    public Button? Catcher;
    public Text? Label;
    public SceneObject? Toast;
    public Func<string>? Why;

    /// <summary>Real seconds the toast stays up.</summary>
    public float ToastSeconds = 3.5f;

    private float _hideAt = -1f;

    /// <summary>The reason last said; empty before the first press.</summary>
    public string Said { get; private set; } = "";

    /// <summary>A clear click catcher over <paramref name="locked"/>, under <paramref name="parent"/>, at the same place.</summary>
    public static LockedNote Over(Transform parent, Button locked, Text label, Func<string> why, SceneObject? toast = null)
    {
        var rect = locked.SceneObject.GetComponent<UiRect>()!;
        var slot = new SceneObject("Locked Note " + locked.SceneObject.Name, parent);
        slot.AddComponent<UiRect>().Stretch();
        var catcher = new SceneObject("Why Locked", slot.Transform);
        var r = catcher.AddComponent<UiRect>();
        r.AnchorMin = rect.AnchorMin;
        r.AnchorMax = rect.AnchorMax;
        r.Pivot = rect.Pivot;
        r.OffsetMin = rect.OffsetMin;
        r.OffsetMax = rect.OffsetMax;
        var image = catcher.AddComponent<Image>();
        image.Color = Color.Clear;
        var button = catcher.AddComponent<Button>();
        button.Shortcut = locked.Shortcut;
        catcher.SetActive(false);
        return slot.AddComponent<LockedNote>(n =>
        {
            n.Locked = locked;
            n.Catcher = button;
            n.Label = label;
            n.Toast = toast;
            n.Why = why;
        });
    }

    protected override void Start() => Catcher?.OnClick.AddListener(Say);

    /// <summary>Say why the button is locked.</summary>
    public void Say()
    {
        Said = Why?.Invoke() ?? "";
        if (Label is not null)
        {
            Label.Content = Said;
        }
        if (Toast is not null)
        {
            Toast.SetActive(true);
            _hideAt = Time.RealTime + ToastSeconds;
        }
    }

    protected override void LateUpdate()
    {
        var locked = Locked is { SceneObject.ActiveInHierarchy: true, Interactable: false };
        if (Catcher is not null && Catcher.SceneObject.ActiveSelf != locked)
        {
            Catcher.SceneObject.SetActive(locked);
        }
        if (Toast is { ActiveSelf: true } && _hideAt >= 0f && Time.RealTime >= _hideAt)
        {
            Toast.SetActive(false);
            _hideAt = -1f;
        }
    }
}
