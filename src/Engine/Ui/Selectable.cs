namespace Engine;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>A UI element the player can operate: it reacts to hover and press with a colour tint.</summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;

    /// <summary>The graphic that shows the state; defaults to the element's own graphic.</summary>
    public Graphic? TargetGraphic;

    public Color NormalTint = Color.White;
    public Color HighlightedTint = new(0.92f, 0.92f, 0.92f);
    public Color PressedTint = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);

    public SelectionState State { get; internal set; }

    /// <summary>Interactable here and in every control group above it.</summary>
    public bool IsInteractableInHierarchy => Interactable && EnableCalled && Ui.GroupsAllowInteraction(SceneObject);

    internal static UiSystem Ui => EngineRuntime.Require().Ui;

    protected Selectable()
    {
        UiPart = UiPart.Selectable;
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    internal virtual void OnPointerDown(System.Numerics.Vector2 canvasPoint)
    {
    }

    internal virtual void OnPointerDrag(System.Numerics.Vector2 canvasPoint)
    {
    }

    internal virtual void OnPointerClick()
    {
    }

    internal void ApplyTint()
    {
        if (TargetGraphic is null)
        {
            return;
        }
        TargetGraphic.Tint = State switch
        {
            SelectionState.Highlighted => HighlightedTint,
            SelectionState.Pressed => PressedTint,
            SelectionState.Disabled => DisabledTint,
            _ => NormalTint,
        };
    }
}
