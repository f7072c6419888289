namespace Engine;

/// <summary>
/// What the user interface keeps about one scene object between frames. Made the first time the
/// interface reads the object, so the rest of the world carries none.
/// </summary>
internal sealed class UiNode
{
    /// <summary>The drawing-list walk that last read this object (0 when none has).</summary>
    public int ReadStamp;

    /// <summary>Where that walk noted how it laid this object out; -1 when it did not lay it out.</summary>
    public int VisitIndex = -1;

    // What the layout looks for among the components, as a walk over them would find it (the
    // first live one of each kind): worked out again only after a component came, went or was
    // destroyed, not for every element of every canvas every frame.
    public bool PartsStale = true;
    public UiRect? Rect;
    public ControlGroup? Group;
    public Selectable? Selectable;
    public bool Overlay;
    public int Graphics;

    public void RefreshParts(List<Component> components)
    {
        UiRect? rect = null;
        ControlGroup? group = null;
        Selectable? selectable = null;
        var overlay = false;
        var graphics = 0;
        foreach (var c in components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            switch (c.UiPart)
            {
                case UiPart.Graphic:
                    graphics++;
                    break;
                case UiPart.Rect:
                    rect ??= (UiRect)c;
                    break;
                case UiPart.Group:
                    group ??= (ControlGroup)c;
                    break;
                case UiPart.Overlay:
                    overlay = true;
                    break;
                case UiPart.Selectable:
                    selectable ??= (Selectable)c;
                    break;
            }
        }
        Rect = rect;
        Group = group;
        Selectable = selectable;
        Overlay = overlay;
        Graphics = graphics;
        PartsStale = false;
    }
}

/// <summary>The kinds of component that the user interface's layout and drawing list care about.</summary>
internal enum UiPart : byte
{
    None,
    Rect,
    Group,
    Overlay,
    Graphic,
    Selectable,
}
