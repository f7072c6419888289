using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>One element to draw, in order, with everything the renderer needs.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Rect Rect, float Alpha, float Scale, bool Interactive);

/// <summary>Result of laying out one element: its rectangle in canvas units and its accumulated scale.</summary>
public readonly record struct UiLayout(Rect Rect, float Scale);

/// <summary>
/// Lays out the canvases, lists what to draw in order, and turns pointer and key input into
/// hover, press, drag and click on the topmost element under the pointer.
/// </summary>
public sealed class UiSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _drawList = new();
    private readonly List<(SceneObject Obj, float Alpha, bool Interactive)> _deferred = new();
    private readonly List<Canvas> _ordered = new();

    // For each item of the drawing list, the selectable on its object as the list was made.
    private readonly List<Selectable?> _itemSelectables = new();
    private int _canvasSerial;
    private int _drawListFrame = -1;

    // The list is kept from frame to frame. Every object the last walk read carries that walk's
    // stamp; a change to one of them that can alter what is listed (activity, components,
    // hierarchy, a group's or graphic's input), a change of the canvases or of the screen size
    // makes the list stale, and the next read walks everything again. A change of layout only (an
    // element moved or resized: a way marker follows its target every frame) lays out again just
    // that element's branch, into the items it already has.
    private int _buildStamp;
    private bool _stale = true;
    private Vector2 _builtCanvasSize;
    private readonly List<Visited> _visited = new();
    private readonly List<SceneObject> _moved = new();

    private Selectable? _hovered;
    private Selectable? _pressed;
    private Selectable? _selected;

    // The controls' states and tints stay as they were set while the list, the controls under the
    // pointer and in focus, and what makes a control operable or tinted stay the same.
    private bool _statesStale = true;
    private Selectable? _statesHovered;
    private Selectable? _statesPressed;
    private Selectable? _statesSelected;

    /// <summary>What the walk used and made for one active element: enough to lay its branch out again.</summary>
    private struct Visited
    {
        public UiLayout ParentLayout;
        public int FirstItem;
        public int ItemCount;
        public bool CanvasRoot;
        public bool Moved;
    }

    internal UiSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float Scale
    {
        get
        {
            var w = Math.Max(1, _runtime.ScreenWidth);
            var h = Math.Max(1, _runtime.ScreenHeight);
            // The tighter axis decides: the canvas is never narrower than 1280 nor lower than 720
            // units, so what is laid out for the reference canvas fits any window shape; a wider
            // or taller window only adds room along the other axis.
            return MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        }
    }

    /// <summary>Size of the canvas in canvas units: 1280×720 for a window of that shape, one side longer for any other.</summary>
    public Vector2 CanvasSize => new Vector2(_runtime.ScreenWidth, _runtime.ScreenHeight) / Scale;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    internal int CanvasCount => _canvases.Count;

    internal void AddCanvas(Canvas c)
    {
        c.EnableSerial = ++_canvasSerial;
        _canvases.Add(c);
        Invalidate(UiDirty.List);
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        Invalidate(UiDirty.List);
    }

    // ---- keeping the list --------------------------------------------------------------

    /// <summary>For the whole interface: walk everything again (the list, the placement), set every control's state again.</summary>
    internal void Invalidate(UiDirty dirty)
    {
        if ((dirty & UiDirty.States) != 0)
        {
            _statesStale = true;
        }
        if ((dirty & (UiDirty.List | UiDirty.Placement)) != 0)
        {
            _stale = true;
        }
    }

    /// <summary>Something on this object that the interface reads changed; <paramref name="dirty"/> says what it decides.</summary>
    internal void Invalidate(SceneObject obj, UiDirty dirty)
    {
        // A control's state depends on its groups and its parents, so any state input counts.
        if ((dirty & UiDirty.States) != 0)
        {
            _statesStale = true;
        }
        // Nothing else is kept for an object the interface has not read: its record, when made, starts stale.
        if (obj.UiNode is not { } node)
        {
            return;
        }
        if ((dirty & UiDirty.Parts) != 0)
        {
            node.PartsStale = true;
        }
        if (node.ReadStamp != _buildStamp)
        {
            return;
        }
        if ((dirty & UiDirty.List) != 0)
        {
            _stale = true;
        }
        // An inactive element's placement is not read; a stale list is walked again anyway.
        else if ((dirty & UiDirty.Placement) != 0 && node.VisitIndex >= 0 && !_stale)
        {
            ref var visited = ref CollectionsMarshal.AsSpan(_visited)[node.VisitIndex];
            if (!visited.Moved)
            {
                visited.Moved = true;
                _moved.Add(obj);
            }
        }
    }

    // ---- layout ------------------------------------------------------------------------

    public UiLayout LayoutOf(SceneObject obj)
    {
        var parent = obj.Transform.Parent?.SceneObject;
        if (parent is null || obj.GetComponent<Canvas>() is not null)
        {
            var size = CanvasSize;
            var root = new UiLayout(new Rect(0, 0, size.X, size.Y), 1f);
            return obj.GetComponent<Canvas>() is not null ? root : Place(obj, root);
        }
        return Place(obj, LayoutOf(parent));
    }

    // ---- drawing order -----------------------------------------------------------------

    /// <summary>Everything to draw this frame, back to front.</summary>
    public IReadOnlyList<UiDrawItem> DrawList
    {
        get
        {
            if (_drawListFrame != _runtime.Clock.FrameCount)
            {
                Refresh();
            }
            return _drawList;
        }
    }

    /// <summary>The list as it stands now, with the changes made since the frame began.</summary>
    public IReadOnlyList<UiDrawItem> RebuildDrawList()
    {
        Refresh();
        return _drawList;
    }

    /// <summary>For each item of the list, the selectable on its object as the list was made.</summary>
    internal IReadOnlyList<Selectable?> ItemSelectables => _itemSelectables;

    /// <summary>Bring the kept list up to date: the same list a walk of everything would make now.</summary>
    private void Refresh()
    {
        _drawListFrame = _runtime.Clock.FrameCount;
        var size = CanvasSize;
        if (_stale || size != _builtCanvasSize || !PlaceMoved())
        {
            Rebuild(size);
        }
    }

    /// <summary>Lay out again the branches of the elements that moved; false when one needs the whole walk.</summary>
    private bool PlaceMoved()
    {
        var laidOut = true;
        var visited = CollectionsMarshal.AsSpan(_visited);
        foreach (var obj in _moved)
        {
            ref var v = ref visited[obj.UiNode!.VisitIndex];
            v.Moved = false;
            // In any order: a branch laid out before its moved ancestor is laid out again with it.
            laidOut = laidOut && Relayout(obj, v.ParentLayout, branchRoot: true);
        }
        _moved.Clear();
        return laidOut;
    }

    private void Rebuild(Vector2 size)
    {
        _stale = false;
        // The walk reads every control it lists and every object above one, so a change to what
        // makes them operable (their groups, their enabling, their parents) brings a walk first.
        _statesStale = true;
        _builtCanvasSize = size;
        var stamp = ++_buildStamp;
        _drawList.Clear();
        _itemSelectables.Clear();
        _visited.Clear();
        _moved.Clear();
        _ordered.Clear();
        foreach (var c in _canvases)
        {
            if (c.EnableCalled && IsTopCanvas(c, stamp))
            {
                _ordered.Add(c);
            }
        }
        // By sort order, then by when each was enabled (serials are unique, so the order is total).
        _ordered.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSerial.CompareTo(b.EnableSerial));
        var screen = new UiLayout(new Rect(0, 0, size.X, size.Y), 1f);
        foreach (var canvas in _ordered)
        {
            _deferred.Clear();
            Visit(canvas.SceneObject, screen, 1f, true, stamp, isCanvasRoot: true);
            for (var i = 0; i < _deferred.Count; i++)
            {
                var (obj, alpha, interactive) = _deferred[i];
                var parentLayout = obj.Transform.Parent is { } pt ? LayoutOf(pt.SceneObject) : screen;
                Visit(obj, parentLayout, alpha, interactive, stamp, isCanvasRoot: false, deferredRoot: true);
            }
        }
        _ordered.Clear();
    }

    /// <summary>No canvas above this one (a canvas inside another is drawn as part of it); stamps what it reads.</summary>
    private static bool IsTopCanvas(Canvas c, int stamp)
    {
        for (var t = c.SceneObject.Transform; t is not null; t = t.Parent)
        {
            var node = t.SceneObject.UiNode ??= new UiNode();
            node.ReadStamp = stamp;
            node.VisitIndex = -1; // read for its parent and components, not laid out (unless visited below)
            if (t != c.SceneObject.Transform && t.SceneObject.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }
        return true;
    }

    private void Visit(SceneObject obj, UiLayout parentLayout, float alpha, bool interactive, int stamp, bool isCanvasRoot, bool deferredRoot = false)
    {
        var node = obj.UiNode ??= new UiNode();
        node.ReadStamp = stamp;
        node.VisitIndex = -1;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        // What this element has among its components, kept until they change.
        if (node.PartsStale)
        {
            node.RefreshParts(obj.ComponentList);
        }
        var rect = node.Rect;
        var group = node.Group;
        var selectable = node.Selectable;
        var overlay = node.Overlay;
        var graphics = node.Graphics;
        if (!deferredRoot && !isCanvasRoot && overlay)
        {
            _deferred.Add((obj, alpha, interactive));
            return;
        }
        node.VisitIndex = _visited.Count;
        var firstItem = _drawList.Count;
        var layout = isCanvasRoot ? parentLayout : Place(obj, rect, parentLayout);
        if (group is { EnableCalled: true })
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            interactive = (group.IgnoreParentGroups || interactive) && group.BlocksInput;
        }
        if (alpha <= 0.001f)
        {
            interactive = false; // what cannot be seen does not catch the pointer
        }
        if (graphics > 0 && (alpha > 0.001f || interactive))
        {
            // Nothing here calls game code, so the list cannot change under the walk.
            foreach (var c in CollectionsMarshal.AsSpan(obj.ComponentList))
            {
                if (c.UiPart == UiPart.Graphic && c.EnableCalled)
                {
                    var g = (Graphic)c;
                    _drawList.Add(new UiDrawItem(g, layout.Rect, alpha, layout.Scale, interactive && g.RaycastTarget));
                    _itemSelectables.Add(selectable);
                }
            }
        }
        _visited.Add(new Visited { ParentLayout = parentLayout, FirstItem = firstItem, ItemCount = _drawList.Count - firstItem, CanvasRoot = isCanvasRoot });
        foreach (var child in CollectionsMarshal.AsSpan(obj.Transform.ChildList))
        {
            Visit(child.SceneObject, layout, alpha, interactive, stamp, isCanvasRoot: false);
        }
    }

    /// <summary>
    /// Lay out again an element the last walk listed, and its branch, writing the new rectangles
    /// into the items it made; nothing else about them can have changed, or the list would be
    /// stale. False (and nothing to trust) at an element that walk did not lay out here: a
    /// drawn-on-top branch takes its place from its own ancestors after the rest of its canvas.
    /// </summary>
    private bool Relayout(SceneObject obj, UiLayout parentLayout, bool branchRoot)
    {
        if (obj.UiNode is not { } node || node.ReadStamp != _buildStamp || node.VisitIndex < 0 || node.PartsStale || (node.Overlay && !branchRoot))
        {
            return false;
        }
        ref var visited = ref CollectionsMarshal.AsSpan(_visited)[node.VisitIndex];
        visited.ParentLayout = parentLayout;
        var layout = visited.CanvasRoot ? parentLayout : Place(obj, node.Rect, parentLayout);
        foreach (ref var item in CollectionsMarshal.AsSpan(_drawList).Slice(visited.FirstItem, visited.ItemCount))
        {
            item = item with { Rect = layout.Rect, Scale = layout.Scale };
        }
        foreach (var child in CollectionsMarshal.AsSpan(obj.Transform.ChildList))
        {
            var c = child.SceneObject;
            if (c.ActiveInHierarchy && !Relayout(c, layout, branchRoot: false))
            {
                return false;
            }
        }
        return true;
    }

    private static UiLayout Place(SceneObject obj, UiLayout parent) => Place(obj, obj.GetComponent<UiRect>(), parent);

    private static UiLayout Place(SceneObject obj, UiRect? rect, UiLayout parent)
    {
        if (rect is null)
        {
            return parent;
        }
        var p = parent.Rect;
        var k = parent.Scale;
        var x0 = p.X + rect.AnchorMin.X * p.Width + rect.OffsetMin.X * k;
        var y0 = p.Y + rect.AnchorMin.Y * p.Height + rect.OffsetMin.Y * k;
        var x1 = p.X + rect.AnchorMax.X * p.Width + rect.OffsetMax.X * k;
        var y1 = p.Y + rect.AnchorMax.Y * p.Height + rect.OffsetMax.Y * k;
        var r = new Rect(x0, y0, x1 - x0, y1 - y0);
        var s = obj.Transform.LocalScale;
        if (s.X != 1f || s.Y != 1f)
        {
            var px = r.X + r.Width * rect.Pivot.X;
            var py = r.Y + r.Height * rect.Pivot.Y;
            r = new Rect(px + (r.X - px) * s.X, py + (r.Y - py) * s.Y, r.Width * s.X, r.Height * s.Y);
            k *= (s.X + s.Y) / 2f;
        }
        return new UiLayout(r, k);
    }

    internal static bool GroupsAllowInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var g = GroupOn(t.SceneObject);
            if (g is { EnableCalled: true })
            {
                if (!g.Interactable)
                {
                    return false;
                }
                if (g.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }
        return true;
    }

    /// <summary>The object's first live control group, as GetComponent would find it (asked for every control, every frame).</summary>
    private static ControlGroup? GroupOn(SceneObject obj)
    {
        var node = obj.UiNode ??= new UiNode();
        if (node.PartsStale)
        {
            node.RefreshParts(obj.ComponentList);
        }
        return node.Group;
    }

    // ---- input -------------------------------------------------------------------------

    /// <summary>The selectable that would receive a click at this canvas point, if any.</summary>
    public Selectable? HitTest(Vector2 canvasPoint)
    {
        var list = DrawList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (!item.Interactive || !item.Rect.Contains(canvasPoint))
            {
                continue;
            }
            // The topmost element under the pointer takes it, whether or not it can be operated.
            var sel = item.Graphic.SceneObject.GetComponentInParent<Selectable>();
            return sel is not null && sel.IsInteractableInHierarchy ? sel : null;
        }
        return null;
    }

    /// <summary>True when the pointer is over any element that catches it (game code ignores such clicks).</summary>
    public bool IsPointerOverUi(Vector2 canvasPoint)
    {
        foreach (var item in DrawList)
        {
            if (item.Interactive && item.Rect.Contains(canvasPoint))
            {
                return true;
            }
        }
        return false;
    }

    internal void ProcessInput()
    {
        ForgetDestroyedControls();
        var input = _runtime.Input;
        RebuildDrawList();
        var point = ScreenToCanvas(input.PointerPosition);
        var hit = HitTest(point);

        if (_hovered != hit)
        {
            if (_hovered is not null && _hovered != _pressed)
            {
                _hovered.State = SelectionState.Normal;
            }
            _hovered = hit;
        }

        if (input.GetMouseButtonDown(0))
        {
            _pressed = hit;
            hit?.OnPointerDown(point);
        }
        else if (_pressed is not null && input.GetMouseButton(0))
        {
            _pressed.OnPointerDrag(point);
        }
        if (input.GetMouseButtonUp(0))
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && pressed == hit && pressed.IsInteractableInHierarchy)
            {
                pressed.OnPointerClick();
            }
        }

        // Without a press, a release, a drag or a key nothing has run since the list was made, so
        // what it found on each object still holds.
        var quiet = !input.GetMouseButtonDown(0) && !input.GetMouseButtonUp(0) && !(_pressed is not null && input.GetMouseButton(0)) && !input.AnyKeyDown && !input.AnyPadButtonDown;
        if (!Capture(input))
        {
            ProcessShortcuts(input);
            ProcessPadShortcuts(input);
            ProcessNavigation(input);
        }
        UpdateStates(quiet);
    }

    private Action<Key>? _keyCapture;

    /// <summary>
    /// Give the next key pressed to <paramref name="onKey"/> instead of the interface (a key being
    /// rebound): no shortcut and no navigation answers it. Escape and the pad's B are handed over
    /// too (B as Escape), for the taker to read as a cancel. One key only; ask again for another.
    /// </summary>
    public void CaptureNextKey(Action<Key> onKey) => _keyCapture = onKey;

    public bool IsCapturingKey => _keyCapture is not null;

    public void CancelKeyCapture() => _keyCapture = null;

    private bool Capture(InputState input)
    {
        if (_keyCapture is not { } take)
        {
            return false;
        }
        var key = Key.None;
        for (var k = Key.A; k <= Key.F12; k++)
        {
            if (input.GetKeyDown(k))
            {
                key = k;
                break;
            }
        }
        if (key == Key.None && input.GetPadButtonDown(PadButton.B))
        {
            key = Key.Escape; // the pad has no keys to give: B cancels as Escape does
            input.ConsumePadButtonDown(PadButton.B);
        }
        if (key != Key.None)
        {
            _keyCapture = null;
            input.ConsumeKeyDown(key);
            take(key);
        }
        return true;
    }

    /// <summary>
    /// Where the focus ring goes: the focused control's rectangle in canvas units, while it is one
    /// the keyboard and the pad can reach; null otherwise.
    /// </summary>
    public Rect? FocusRect => FocusItem(DrawList) is var i and >= 0 ? DrawList[i].Rect : null;

    /// <summary>The item of <paramref name="list"/> that shows the focused control, or -1.</summary>
    internal int FocusItem(IReadOnlyList<UiDrawItem> list)
    {
        if (Selected is not { } sel)
        {
            return -1;
        }
        var target = sel.TargetGraphic;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (item.Graphic.SceneObject != sel.SceneObject || (target is not null && item.Graphic != target))
            {
                continue;
            }
            if (!item.Interactive || sel.SceneObject.GetComponentInParent<Canvas>() is { KeyboardNavigation: false })
            {
                return -1;
            }
            return i;
        }
        return -1;
    }

    /// <summary>The control that keyboard navigation is on, if any.</summary>
    public Selectable? Selected
    {
        get => _selected is { Alive: true } s && s.IsInteractableInHierarchy ? s : null;
        set
        {
            if (value is not null && _selected is not null && _selected != value)
            {
                // Remember where focus was, so closing a dialogue gives it back to the screen.
                _focusHistory.Remove(_selected);
                _focusHistory.Add(_selected);
                if (_focusHistory.Count > 16)
                {
                    _focusHistory.RemoveAt(0);
                }
            }
            _selected = value;
        }
    }

    private readonly List<Selectable> _focusHistory = new();

    /// <summary>
    /// Let go of controls that were destroyed (a scene that was left): they can never take the
    /// focus again, and a reference kept here would keep their whole scene in memory through
    /// their click listeners.
    /// </summary>
    private void ForgetDestroyedControls()
    {
        for (var i = _focusHistory.Count - 1; i >= 0; i--)
        {
            if (!_focusHistory[i].Alive)
            {
                _focusHistory.RemoveAt(i);
            }
        }
        if (_selected is { Alive: false })
        {
            _selected = null;
        }
    }

    private void ProcessNavigation(InputState input)
    {
        // The d-pad and the left stick move as the arrows do; the pad's A presses as Enter does.
        var dir = input.GetKeyDown(Key.Up) || PadDown(input, PadButton.DPadUp, PadButton.LeftStickUp) ? new Vector2(0, -1)
            : input.GetKeyDown(Key.Down) || PadDown(input, PadButton.DPadDown, PadButton.LeftStickDown) ? new Vector2(0, 1)
            : input.GetKeyDown(Key.Left) || PadDown(input, PadButton.DPadLeft, PadButton.LeftStickLeft) ? new Vector2(-1, 0)
            : input.GetKeyDown(Key.Right) || PadDown(input, PadButton.DPadRight, PadButton.LeftStickRight) ? new Vector2(1, 0)
            : Vector2.Zero;
        var tab = input.GetKeyDown(Key.Tab);
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A);
        if (dir == Vector2.Zero && !tab && !press)
        {
            return;
        }
        var candidates = NavigableControls();
        var current = Selected;
        if (current is null || !candidates.Exists(c => c.Control == current))
        {
            // The focused control went away (a dialogue closed): return to the last one still reachable.
            current = null;
            for (var i = _focusHistory.Count - 1; i >= 0 && current is null; i--)
            {
                var earlier = _focusHistory[i];
                if (candidates.Exists(c => c.Control == earlier))
                {
                    current = earlier;
                    _selected = earlier;
                }
            }
        }
        if (press)
        {
            if (current is not null)
            {
                current.OnPointerClick();
                input.ConsumeKeyDown(Key.Enter);
                input.ConsumeKeyDown(Key.Space);
                input.ConsumePadButtonDown(PadButton.A);
            }
            return;
        }
        if (candidates.Count == 0)
        {
            return;
        }
        if (current is Slider slider && dir.X != 0)
        {
            slider.NormalizedValue += dir.X * 0.1f;
            return;
        }
        if (current is null)
        {
            // Start at the control nearest the top left, reading order.
            Selected = candidates.OrderBy(c => c.Center.Y).ThenBy(c => c.Center.X).First().Control;
            return;
        }
        var from = candidates.Find(c => c.Control == current).Center;
        if (tab)
        {
            var ordered = candidates.OrderBy(c => c.Center.Y).ThenBy(c => c.Center.X).ToList();
            var i = ordered.FindIndex(c => c.Control == current);
            Selected = ordered[(i + 1) % ordered.Count].Control;
            return;
        }
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var (control, center) in candidates)
        {
            if (control == current)
            {
                continue;
            }
            var d = center - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }
        if (best is not null)
        {
            Selected = best;
        }
    }

    /// <summary>Controls the keyboard can reach: visible, operable, not covered, on a navigable canvas.</summary>
    private List<(Selectable Control, Vector2 Center)> NavigableControls()
    {
        var list = new List<(Selectable, Vector2)>();
        foreach (var item in DrawList)
        {
            var sel = item.Graphic.GetComponent<Selectable>();
            if (sel is null || !item.Interactive || sel.TargetGraphic != item.Graphic && sel.TargetGraphic is not null)
            {
                continue;
            }
            var canvas = sel.SceneObject.GetComponentInParent<Canvas>();
            if (canvas is { KeyboardNavigation: false })
            {
                continue;
            }
            var center = item.Rect.Center;
            if (HitTest(center) == sel)
            {
                list.Add((sel, center));
            }
        }
        return list;
    }

    private static bool PadDown(InputState input, PadButton a, PadButton b) => input.GetPadButtonDown(a) || input.GetPadButtonDown(b);

    /// <summary>Pad presses click the topmost uncovered button that answers them, as keys do.</summary>
    private void ProcessPadShortcuts(InputState input)
    {
        if (!input.AnyPadButtonDown)
        {
            return;
        }
        var list = DrawList;
        List<PadButton>? used = null;
        for (var p = PadButton.A; p <= PadButton.LeftStickRight; p++)
        {
            if (!input.GetPadButtonDown(p))
            {
                continue;
            }
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var b = list[i].Graphic.SceneObject.GetComponent<Button>();
                if (b is null || !b.AnswersPad(p) || !list[i].Interactive || !b.IsInteractableInHierarchy || HitTest(list[i].Rect.Center) != b)
                {
                    continue;
                }
                (used ??= new()).Add(p);
                b.Click();
                break;
            }
        }
        if (used is null)
        {
            return;
        }
        foreach (var p in used)
        {
            input.ConsumePadButtonDown(p);
        }
    }

    private void ProcessShortcuts(InputState input)
    {
        if (!input.AnyKeyDown)
        {
            return;
        }
        var list = DrawList;
        var used = new HashSet<Key>();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var b = list[i].Graphic.SceneObject.GetComponent<Button>();
            if (b is null || b.Shortcut == Key.None || used.Contains(b.Shortcut) || !input.GetKeyDown(b.Shortcut))
            {
                continue;
            }
            // A button hidden under a dialogue or a panel does not answer its key either.
            if (!list[i].Interactive || !b.IsInteractableInHierarchy || HitTest(list[i].Rect.Center) != b)
            {
                continue;
            }
            used.Add(b.Shortcut);
            b.Click();
        }
        foreach (var k in used)
        {
            input.ConsumeKeyDown(k);
        }
    }

    private void UpdateStates(bool listStillHolds)
    {
        var list = DrawList;
        if (listStillHolds && !_statesStale && _hovered == _statesHovered && _pressed == _statesPressed && _selected == _statesSelected)
        {
            return; // every state and tint is what the same work would set again
        }
        _statesStale = false;
        _statesHovered = _hovered;
        _statesPressed = _pressed;
        _statesSelected = _selected;
        for (var i = 0; i < list.Count; i++)
        {
            var sel = listStillHolds ? _itemSelectables[i] : list[i].Graphic.SceneObject.GetComponent<Selectable>();
            if (sel is null)
            {
                continue;
            }
            sel.State = !sel.IsInteractableInHierarchy ? SelectionState.Disabled
                : sel == _pressed ? SelectionState.Pressed
                : sel == _hovered || sel == _selected ? SelectionState.Highlighted
                : SelectionState.Normal;
            sel.ApplyTint();
        }
    }
}
