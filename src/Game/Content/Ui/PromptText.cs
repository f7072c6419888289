using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Ui;

/// <summary>
/// A text that names controls (a tutorial tip, say): written again by <see cref="Compose"/>
/// whenever the player switches between the keyboard and the pad or rebinds a key, so it always
/// names what the player holds.
/// </summary>
public sealed class PromptText : Component
{
    public Text? Label;

    /// <summary>Writes the text from <see cref="ControlPrompts"/>.</summary>
    public Func<string>? Compose;

    private InputDevice _device;
    private int _revision = -1;
    private ControlBindings? _bindings;

    // A tip hidden while the player switched devices is written afresh when it shows.
    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var device = ControlPrompts.Device;
        var bindings = ControlBindings.Current;
        if (Label is null || Compose is null || (device == _device && bindings == _bindings && bindings.Revision == _revision))
        {
            return;
        }
        _device = device;
        _bindings = bindings;
        _revision = bindings.Revision;
        Label.Content = Compose();
    }
}
