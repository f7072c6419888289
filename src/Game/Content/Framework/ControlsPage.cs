using Engine;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Platform.Native;

namespace OrvoWorks.Content.Framework;

/// <summary>
/// The settings panel's Controls page: every action with its keys and its pad control. Choosing
/// an action's keys waits for the next key and binds it (Escape, or the pad's B, leaves them as
/// they were); a key another action of the same moment already has is refused and the line under
/// the list says why. A change is kept at once, with the host's settings, not with the panel's
/// Save; "Restore defaults" puts every key back.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>One line of the list.</summary>
    public sealed class Row
    {
        public GameAction Action;
        public Button? KeyButton;
        public Text? KeyText;
        public Text? PadText;
    }

    public List<Row> Rows = new();

    /// <summary>The settings card, hidden while the page is up.</summary>
    public SceneObject? SettingsCard;

    /// <summary>The settings panel's Enter and Escape, held off while the page has its own.</summary>
    public ModalKeys? SettingsKeys;

    /// <summary>The button on the settings card that opens the page; the focus goes back to it.</summary>
    public Button? OpenButton;

    public Text? Message;

    public const string Hint = "Choose an action's key, then press the new key.";

    private Row? _waiting;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The action waiting for its new key, or null.</summary>
    public GameAction? Waiting => _waiting?.Action;

    protected override void Awake()
    {
        foreach (var row in Rows)
        {
            var r = row;
            r.KeyButton?.OnClick.AddPersistentListener(() => Listen(r));
        }
    }

    protected override void OnDisable()
    {
        // The panel closed under the page: it opens on the settings card next time.
        StopListening();
        if (SettingsCard is { ActiveSelf: false })
        {
            Close();
        }
    }

    public void Open()
    {
        SettingsCard?.SetActive(false);
        SettingsKeys?.Suspend(true);
        SceneObject.SetActive(true);
        Say(Hint);
        Refresh();
        if (EngineRuntime.Current is { } runtime && Rows.FirstOrDefault()?.KeyButton is { } first)
        {
            runtime.Ui.Selected = first;
        }
    }

    public void Close()
    {
        StopListening();
        SceneObject.SetActive(false);
        SettingsKeys?.Suspend(false);
        SettingsCard?.SetActive(true);
        if (EngineRuntime.Current is { } runtime && OpenButton is not null)
        {
            runtime.Ui.Selected = OpenButton;
        }
    }

    public void RestoreDefaults()
    {
        StopListening();
        ControlBindings.Current.RestoreDefaults();
        Say("Every key is back to its default.");
        Refresh();
    }

    /// <summary>Wait for the key to bind to <paramref name="row"/>'s action.</summary>
    private void Listen(Row row)
    {
        if (EngineRuntime.Current is not { } runtime || !ActionInfo.Of(row.Action).Rebindable)
        {
            return;
        }
        StopListening();
        _waiting = row;
        if (row.KeyText is not null)
        {
            row.KeyText.Content = "press a key\u2026";
        }
        Say("Press the new key for " + ActionInfo.Of(row.Action).Caption + " (Esc keeps it).");
        runtime.Ui.CaptureNextKey(Take);
    }

    private void Take(Key key)
    {
        if (_waiting is not { } row)
        {
            return;
        }
        _waiting = null;
        if (key == Key.Escape)
        {
            Say(ActionInfo.Of(row.Action).Caption + " keeps its keys.");
        }
        else
        {
            ControlBindings.Current.TryRebind(row.Action, key, out var message);
            Say(message);
        }
        Refresh();
    }

    private void StopListening()
    {
        if (_waiting is null)
        {
            return;
        }
        _waiting = null;
        EngineRuntime.Current?.Ui.CancelKeyCapture();
        Refresh();
    }

    /// <summary>Every row's keys and pad control as they stand.</summary>
    public void Refresh()
    {
        var bindings = ControlBindings.Current;
        foreach (var row in Rows)
        {
            if (row.KeyText is not null && row != _waiting)
            {
                row.KeyText.Content = string.Join(" / ", bindings.KeysOf(row.Action).Select(KeyNames.Label).Distinct());
            }
            if (row.PadText is not null)
            {
                row.PadText.Content = PadButtonNames.Label(ControlBindings.PadOf(row.Action));
            }
        }
    }

    private void Say(string text)
    {
        if (Message is not null)
        {
            Message.Content = text;
        }
    }
}
