namespace Engine;

/// <summary>What a change on an object makes the user interface work out again.</summary>
[Flags]
internal enum UiDirty : byte
{
    None = 0,

    /// <summary>Which UI components the object carries: one came, went or was destroyed.</summary>
    Parts = 1,

    /// <summary>What the drawing list holds: the object's activity, components, parent or children, a group's or graphic's input.</summary>
    List = 2,

    /// <summary>The object's placement in its parent's rectangle (its UI rectangle or its scale): its branch is laid out again.</summary>
    Placement = 4,

    /// <summary>What decides the controls' states and tints: interactability, tints, a control's target graphic.</summary>
    States = 8,
}
