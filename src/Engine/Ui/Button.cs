namespace Engine;

/// <summary>A clickable button, with optional keyboard and pad shortcuts that click it too.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>A key that clicks the button while it is visible and interactable; the topmost such button wins.</summary>
    public Key Shortcut;

    /// <summary>A pad button that clicks the button as its key does; the topmost such button wins.</summary>
    public PadButton PadShortcut;

    /// <summary>
    /// The pad button that does what the key does where no pad button is given: A confirms as
    /// Enter does, B goes back as Escape does.
    /// </summary>
    public static PadButton PadFor(Key key) => key switch
    {
        Key.Enter => PadButton.A,
        Key.Escape => PadButton.B,
        _ => PadButton.None,
    };

    /// <summary>Whether a press of this pad button clicks the button: its own pad shortcut, or the one its key stands for.</summary>
    public bool AnswersPad(PadButton button) => button != PadButton.None && (button == PadShortcut || button == PadFor(Shortcut));

    /// <summary>The pad button to name on the button: its own, else the one its key stands for.</summary>
    public PadButton ShownPadShortcut => PadShortcut != PadButton.None ? PadShortcut : PadFor(Shortcut);

    /// <summary>Click as the player would: only when the button is active and interactable.</summary>
    public bool Click()
    {
        if (!IsInteractableInHierarchy)
        {
            return false;
        }
        OnClick.Invoke();
        return true;
    }

    internal override void OnPointerClick() => Click();
}
