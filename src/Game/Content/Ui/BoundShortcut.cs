using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Ui;

/// <summary>
/// Keeps a button's key and pad button those of its action, so a key rebound on the Controls
/// page clicks the button from then on and the old key no longer does.
/// </summary>
public sealed class BoundShortcut : Component
{
    public Button? Button;
    public GameAction Action;

    private int _revision = -1;
    private ControlBindings? _bindings;

    protected override void Awake() => Apply();

    // Before the interface reads the keys of the next frame.
    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var bindings = ControlBindings.Current;
        if (Button is null || (bindings == _bindings && bindings.Revision == _revision))
        {
            return;
        }
        _bindings = bindings;
        _revision = bindings.Revision;
        Button.Shortcut = bindings.KeyOf(Action);
        Button.PadShortcut = ControlBindings.PadOf(Action);
    }
}
