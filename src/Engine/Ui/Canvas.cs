namespace Engine;

/// <summary>
/// The root of a user interface. Its children are laid out in a 1280×720 reference canvas that is
/// scaled to fit the window and widened or heightened to the window's shape, never narrowed or
/// lowered. Canvases draw in
/// <see cref="SortOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }
            _sortOrder = value;
            if (EnableCalled)
            {
                SceneObject.Runtime.Ui.Invalidate(UiDirty.List); // the canvases draw in a new order
            }
        }
    }

    /// <summary>Arrow keys, Tab and Enter move between and press this canvas's controls (off for a driving HUD).</summary>
    public bool KeyboardNavigation = true;

    internal int EnableSerial;

    protected internal override void OnEnable() => SceneObject.Runtime.Ui.AddCanvas(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Ui.RemoveCanvas(this);
}
