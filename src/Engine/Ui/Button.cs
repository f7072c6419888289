namespace Engine;

/// <summary>A clickable button, with an optional keyboard shortcut that clicks it too.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>A key that clicks the button while it is visible and interactable; the topmost such button wins.</summary>
    public Key Shortcut;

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
