/*
 * Gives controls their shared state, tints and pointer hooks, while UiSystem drives them. On each
 * input pass UiSystem finds the control under the pointer, calls the hooks, then sets State and
 * calls ApplyTint on listed controls. That last step is skipped while nothing relevant has
 * changed, so the setters here mark UiDirty.States to have a new value shown.
 */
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
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private Color _normalTint = Color.White;
    private Color _highlightedTint = new(0.92f, 0.92f, 0.92f);
    private Color _pressedTint = new(0.75f, 0.75f, 0.75f);
    private Color _disabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);

    public bool Interactable
    {
        get => _interactable;
        set => SetUiInput(ref _interactable, value, UiDirty.States);
    }

    /// <summary>The graphic that shows the state; defaults to the element's own graphic.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        // Marks the states stale itself, and does nothing more while the component has no scene
        // object.
        set
        {
            _targetGraphic = value;
            SceneObjectOrNull?.InvalidateUi(UiDirty.States);
        }
    }

    public Color NormalTint
    {
        get => _normalTint;
        set => SetUiInput(ref _normalTint, value, UiDirty.States);
    }

    public Color HighlightedTint
    {
        get => _highlightedTint;
        set => SetUiInput(ref _highlightedTint, value, UiDirty.States);
    }

    public Color PressedTint
    {
        get => _pressedTint;
        set => SetUiInput(ref _pressedTint, value, UiDirty.States);
    }

    public Color DisabledTint
    {
        get => _disabledTint;
        set => SetUiInput(ref _disabledTint, value, UiDirty.States);
    }

    /// <summary>
    /// UiSystem picks the first that holds: disabled, pressed, hovered or focused, normal; a locked
    /// control under the pointer thus shows Disabled.
    /// </summary>
    public SelectionState State { get; internal set; }

    /// <summary>Interactable here and in every control group above it.</summary>
    public bool IsInteractableInHierarchy => Interactable && EnableCalled && UiSystem.GroupsAllowInteraction(SceneObject);

    internal static UiSystem Ui => EngineRuntime.Require().Ui;

    protected Selectable()
    {
        // UiNode.RefreshParts finds controls by this mark and casts them to Selectable.
        UiPart = UiPart.Selectable;
    }

    /// <summary>
    /// A graphic assigned before Awake is kept.
    /// </summary>
    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    internal virtual void OnPointerDown(System.Numerics.Vector2 canvasPoint)
    {
    }

    /// <summary>
    /// Runs on frames after the press while the button is held, even once the pointer has left the
    /// control.
    /// </summary>
    internal virtual void OnPointerDrag(System.Numerics.Vector2 canvasPoint)
    {
    }

    /// <summary>
    /// Needs press and release on the same, still interactable control; Enter, Space or pad A on
    /// the focused control also call it.
    /// </summary>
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
