namespace Engine;

/// <summary>Marks a branch that draws above the rest of its canvas (open drop-down lists, tooltips).</summary>
public sealed class UiOverlay : Component
{
    public UiOverlay()
    {
        UiPart = UiPart.Overlay;
    }
}
