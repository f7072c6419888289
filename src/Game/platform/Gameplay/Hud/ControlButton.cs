using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// An on-screen control that acts while it is held: pressed with the pointer, or while one of its
/// keys is down (the key is shown on the button, and the button lights up with it).
/// </summary>
public sealed class ControlButton : Component
{
    public ControlRole Role;

    /// <summary>The action whose keys do the same as this button.</summary>
    public GameAction Action;

    /// <summary>The keys that do the same as this button now; the first is shown on it.</summary>
    public IReadOnlyList<Key> Keys => ControlBindings.Current.KeysOf(Action);

    /// <summary>Where the keys are named on the button; kept in step with a rebinding and with the device used last.</summary>
    public Text? KeyLabel;

    private string? _keysShown;

    public Color IdleColor = new(0.1f, 0.15f, 0.24f, 0.55f);

    public Color ActiveColor = new(0.12f, 0.39f, 0.84f, 0.85f);

    private Button? _button;
    private Image? _image;

    /// <summary>Held down with the pointer.</summary>
    public bool PointerHeld => _button is { State: SelectionState.Pressed } b && b.IsInteractableInHierarchy;

    /// <summary>Held with the pointer or with one of its keys.</summary>
    public bool IsHeld => PointerHeld || KeyHeld;

    private bool KeyHeld
    {
        get
        {
            foreach (var k in Keys)
            {
                if (Input.GetKey(k))
                {
                    return true;
                }
            }
            return false;
        }
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _image = GetComponent<Image>();
    }

    protected override void OnEnable() => ShowKeys();

    protected override void Update()
    {
        if (_image is not null)
        {
            _image.Color = IsHeld ? ActiveColor : IdleColor;
        }
        ShowKeys();
    }

    private void ShowKeys()
    {
        if (KeyLabel is not null)
        {
            var keys = ControlPrompts.Device == InputDevice.Pad
                ? PadButtonNames.Label(ControlBindings.PadOf(Action))
                : string.Join(" ", Keys.Take(2).Select(KeyNames.Label).Distinct());
            if (keys != _keysShown)
            {
                _keysShown = keys;
                KeyLabel.Content = keys;
            }
        }
    }

    /// <summary>The action an on-screen control stands for.</summary>
    public static GameAction ActionOf(ControlRole role) => role switch
    {
        ControlRole.Throttle => GameAction.Throttle,
        ControlRole.Brake => GameAction.Brake,
        ControlRole.SteerLeft => GameAction.SteerLeft,
        ControlRole.SteerRight => GameAction.SteerRight,
        ControlRole.WalkForward => GameAction.WalkForward,
        ControlRole.WalkBack => GameAction.WalkBack,
        ControlRole.TurnLeft => GameAction.TurnLeft,
        ControlRole.TurnRight => GameAction.TurnRight,
        _ => GameAction.Run,
    };
}
