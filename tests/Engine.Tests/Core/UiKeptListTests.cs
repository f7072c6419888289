/*
 * Compares what the UI system keeps from frame to frame with what it works out after being
 * invalidated. Changes and StateChanges are static tables of named edits, each applied to the
 * Screen that the constructor builds for that test. A theory records the result before the edit,
 * then the kept result, then invalidates and records a fresh one. Kept must equal fresh, and fresh
 * must differ from before, so an edit without visible effect fails instead of passing for nothing.
 * The last test covers edits made after a frame has read its list.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// The drawing list is kept between frames and partly laid out again, and the controls' states
/// are set again only after a change; after every kind of change both must be what working
/// everything out again would give.
/// </summary>
[Collection("Runtime")]
public sealed class UiKeptListTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Screen _screen;

    public UiKeptListTests()
    {
        _screen = new Screen(_host);
        // Frames run before the test body, so a list and states are already kept when a test makes
        // its change.
        _host.Step();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private UiSystem Ui => _host.Runtime.Ui;

    /// <summary>
    /// A HUD canvas with nested panels, a group, a button, a drawn-on-top list, a hidden panel, a
    /// plain holder and a canvas inside it with a list of its own; a pop-up canvas with a button
    /// under a plain object.
    /// </summary>
    private sealed class Screen
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// These are the objects the tables reach for. Label, Item, Held and Tip stay local because
        /// no change names them.
        /// </summary>
        public readonly SceneObject Hud, Panel, Play, Box, Inner, Menu, List, Hidden, HiddenChild, Side, Holder, Nested, World, Popup;
        public readonly Canvas HudCanvas, PopupCanvas;
        public readonly ControlGroup HudGroup, Group, DialogGroup;
        public readonly Image PlayImage, BoxImage;
        public readonly Button PlayButton, OkButton;

        public Screen(HeadlessHost host)
        {
            Host = host;
            Hud = new SceneObject("Hud");
            HudCanvas = Hud.AddComponent<Canvas>();
            HudGroup = Hud.AddComponent<ControlGroup>();
            // Below 1, so that the case where Group ignores the groups above it shows in the list.
            HudGroup.Alpha = 0.8f;
            Panel = Element("Panel", Hud, r => r.Stretch(20f, 20f, 20f, 20f));
            Group = Panel.AddComponent<ControlGroup>();
            Group.Alpha = 0.9f;
            // Panel begins 20 in from the canvas corner and Play 40 further, so at a scale of 1
            // Play covers x 60 to 260 and y 60 to 120. The pointer position set at the end of this
            // constructor has to stay within that, or the cases about the hovered control lose
            // their meaning.
            Play = Element("Play", Panel, r => r.Place(Vector2.Zero, new Vector2(40f, 40f), new Vector2(200f, 60f)));
            PlayImage = Play.GetComponent<Image>()!;
            PlayButton = Play.AddComponent<Button>();
            // Built by hand because Element always adds an Image, and this one carries a Text
            // instead.
            var label = new SceneObject("Label", Play.Transform);
            label.AddComponent<UiRect>().Stretch(8f, 0f, 8f, 0f);
            label.AddComponent<Text>().Content = "Play";
            Box = Element("Box", Panel, r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f)));
            BoxImage = Box.GetComponent<Image>()!;
            Inner = Element("Inner", Box, r => r.Stretch(10f, 10f, 10f, 10f));
            Menu = Element("Menu", Panel, r => r.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(160f, 40f)));
            // Both anchors lie on the lower edge of Menu, so the list hangs below it, as wide as
            // Menu (160) and 120 high. It therefore moves whenever Menu does, which the case
            // moving a branch relies on.
            List = Element("List", Menu, r =>
            {
                r.AnchorMin = new Vector2(0f, 1f);
                r.AnchorMax = new Vector2(1f, 1f);
                r.OffsetMin = Vector2.Zero;
                r.OffsetMax = new Vector2(0f, 120f);
            });
            List.AddComponent<UiOverlay>();
            Element("Item", List, r => r.Stretch(4f, 4f, 4f, 4f));
            Hidden = Element("Hidden", Hud, r => r.Place(Vector2.Zero, new Vector2(600f, 400f), new Vector2(200f, 100f)));
            HiddenChild = Element("HiddenChild", Hidden, r => r.Stretch());
            // Switched off once its child exists, so a whole branch is present but undrawn until a
            // change shows it.
            Hidden.SetActive(false);
            // Directly under Hud and outside Panel, so an element moved here gets other groups
            // above it as well as another place.
            Side = Element("Side", Hud, r => r.Place(new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(150f, 150f)));
            // Has no components of its own. Switching it off can reach the list only through the
            // hierarchy, by way of Held.
            Holder = new SceneObject("Holder", Panel.Transform);
            Element("Held", Holder, r => r.Place(Vector2.Zero, new Vector2(40f, 300f), new Vector2(80f, 80f)));
            Nested = Element("Nested", Panel, r => r.Place(new Vector2(0f, 1f), new Vector2(300f, -120f), new Vector2(200f, 100f)));
            // A canvas below another one, with an overlay inside, so that moving it tests both
            // kinds of nesting at once.
            Nested.AddComponent<Canvas>();
            var tip = Element("Tip", Nested, r => r.Place(Vector2.Zero, new Vector2(10f, 10f), new Vector2(120f, 40f)));
            tip.AddComponent<UiOverlay>();
            // Stays a plain object above the pop-up canvas, so that cases can add a canvas or a
            // locked group over a canvas that so far had nothing above it.
            World = new SceneObject("World");
            Popup = new SceneObject("Popup", World.Transform);
            PopupCanvas = Popup.AddComponent<Canvas>();
            // Puts the pop-up over the HUD until a case raises HudCanvas to 5, which swaps the
            // two.
            PopupCanvas.SortOrder = 1;
            var dialog = Element("Dialog", Popup, r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f)));
            DialogGroup = dialog.AddComponent<ControlGroup>();
            OkButton = Element("Ok", dialog, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(120f, 40f))).AddComponent<Button>();
            // A tint of its own, so that pointing this button at the dialog's Image shows as a
            // changed tint there.
            OkButton.NormalTint = new Color(0.5f, 0.6f, 1f);
            // The pointer rests on Play.
            host.Input.PointerPosition = new Vector2(100f, 90f);
        }

        /// <summary>
        /// The rectangle is placed before the Image is added, and the object is already under its
        /// parent by then. Each active element made here gives the list something to draw.
        /// </summary>
        public static SceneObject Element(string name, SceneObject parent, Action<UiRect> place)
        {
            var o = new SceneObject(name, parent.Transform);
            place(o.AddComponent<UiRect>());
            o.AddComponent<Image>();
            return o;
        }

        /// <summary>
        /// The ! checks nothing, so pass only objects that have a UiRect, such as those made by
        /// Element.
        /// </summary>
        public UiRect Rect(SceneObject o) => o.GetComponent<UiRect>()!;

        /// <summary>Let the kept list take in what was changed so far, so that what follows is a change of its own.</summary>
        public void Read() => Host.Runtime.Ui.RebuildDrawList();
    }

    /// <summary>
    /// Each entry gets a newly built screen and must alter the drawing list, or the theory fails on
    /// it. An entry calls Read between two edits when the second has to meet a list that has
    /// already taken in the first.
    /// </summary>
    private static readonly Dictionary<string, Action<Screen>> Changes = new()
    {
        ["deactivate a panel"] = s => s.Panel.SetActive(false),
        ["show a hidden panel"] = s => s.Hidden.SetActive(true),
        ["hide a drawn-on-top list"] = s => s.List.SetActive(false),
        ["deactivate a holder without components"] = s => s.Holder.SetActive(false),
        ["change an anchor"] = s => s.Rect(s.Box).AnchorMin = new Vector2(0.1f, 0.2f),
        ["change an offset"] = s => s.Rect(s.Box).OffsetMax += new Vector2(30f, 0f),
        ["scale an element"] = s => s.Box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f),
        ["move the pivot of a scaled element"] = s =>
        {
            // The scale is read in first, which leaves the pivot as the only change still pending
            // when the theory reads the list.
            s.Box.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            s.Read();
            s.Rect(s.Box).Pivot = new Vector2(0f, 0f);
        },
        ["move a child, then its parent"] = s =>
        {
            // Inner is laid out inside Box, so both orders of the same two edits are tried. Either
            // way Box must end at 350 by 250 and Inner at 310 by 235; an Inner worked out from the
            // old Box would be 50 too small each way.
            s.Rect(s.Inner).OffsetMin = new Vector2(30f, 5f);
            s.Rect(s.Box).OffsetMin -= new Vector2(50f, 50f);
        },
        ["move a parent, then its child"] = s =>
        {
            s.Rect(s.Box).OffsetMin -= new Vector2(50f, 50f);
            s.Rect(s.Inner).OffsetMin = new Vector2(30f, 5f);
        },
        ["move a branch holding a drawn-on-top list"] = s => s.Rect(s.Menu).OffsetMin -= new Vector2(60f, 0f),
        ["move a drawn-on-top list"] = s => s.Rect(s.List).OffsetMax += new Vector2(0f, 40f),
        ["move a canvas inside another, holding a drawn-on-top list"] = s => s.Rect(s.Nested).OffsetMin -= new Vector2(0f, 30f),
        ["move an element after hiding it"] = s =>
        {
            // After the read Box has no items in the kept list, so the move concerns an element
            // the list no longer holds. It must neither bring Box back nor upset its neighbours.
            s.Box.SetActive(false);
            s.Read();
            s.Rect(s.Box).OffsetMin -= new Vector2(50f, 50f);
        },
        ["move an element in a hidden panel, then show it"] = s =>
        {
            // The read happens while the child is not drawn. Its new offset must still count once
            // the panel is shown.
            s.Rect(s.HiddenChild).OffsetMin = new Vector2(25f, 25f);
            s.Read();
            s.Hidden.SetActive(true);
        },
        ["fade a group out"] = s => s.Group.Alpha = 0f,
        ["fade a group halfway"] = s => s.Group.Alpha = 0.5f,
        ["stop a group blocking input"] = s => s.Group.BlocksInput = false,
        ["let a group ignore the groups above"] = s => s.Group.IgnoreParentGroups = true,
        ["disable a group"] = s => s.Group.Enabled = false,
        ["stop a graphic catching the pointer"] = s => s.PlayImage.RaycastTarget = false,
        ["disable a graphic"] = s => s.BoxImage.Enabled = false,
        ["destroy a graphic"] = s =>
        {
            // Destroy takes effect at the end of the frame, so the step is what really removes the
            // graphic.
            SceneObject.Destroy(s.BoxImage);
            s.Host.Step();
        },
        ["add a button"] = s =>
        {
            var b = Screen.Element("New", s.Panel, r => r.Place(Vector2.Zero, new Vector2(300f, 40f), new Vector2(100f, 40f)));
            b.AddComponent<Button>();
        },
        ["make an image a button"] = s => s.Box.AddComponent<Button>(),
        ["add a second graphic to an element"] = s => s.Box.AddComponent<Text>(),
        ["reparent an element"] = s => s.Box.Transform.SetParent(s.Side.Transform, keepWorldPose: false),
        ["send an element to the back"] = s => s.Box.Transform.SetAsFirstSibling(),
        ["bring an element to the front"] = s => s.Play.Transform.SetAsLastSibling(),
        ["destroy an element now"] = s => SceneObject.DestroyImmediate(s.Play),
        ["destroy an element at the end of the frame"] = s =>
        {
            SceneObject.Destroy(s.Box);
            s.Host.Step();
        },
        ["raise a canvas over another"] = s => s.HudCanvas.SortOrder = 5,
        ["disable a canvas"] = s => s.PopupCanvas.Enabled = false,
        ["add a canvas"] = s =>
        {
            // A new root canvas touches no existing object, so the list has to notice a canvas it
            // has not met before.
            var c = new SceneObject("Toast");
            c.AddComponent<Canvas>();
            Screen.Element("Note", c, r => r.Place(Vector2.Zero, new Vector2(10f, 10f), new Vector2(50f, 50f)));
        },
        ["give a canvas's parent a canvas"] = s => s.World.AddComponent<Canvas>(c => c.Enabled = false),
        ["move a canvas into another"] = s => s.Popup.Transform.SetParent(s.Panel.Transform, keepWorldPose: false),
        ["resize the screen"] = s => s.Host.Runtime.ScreenWidth = 1920,
    };

    /// <summary>
    /// Each change is run twice, since the kept list can be read in two ways: rebuilt in the middle
    /// of the frame (false) or made by the next frame (true).
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Changes.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    /// <summary>
    /// ItemSelectables is matched to the list by index, so the list passed in must be the one the
    /// system made last. ToArray runs the query at once; left lazy, it would read whatever the list
    /// had become by the time of the comparison.
    /// </summary>
    private (UiDrawItem Item, Selectable? Selectable)[] Snapshot(IReadOnlyList<UiDrawItem> list) =>
        list.Select((item, i) => (item, Ui.ItemSelectables[i])).ToArray();

    private (UiDrawItem Item, Selectable? Selectable)[] Fresh()
    {
        // The rebuild that follows replaces the kept result, so snapshot anything to be compared
        // before calling this.
        Ui.Invalidate(UiDirty.List);
        return Snapshot(Ui.RebuildDrawList());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_kept_list_is_what_a_fresh_walk_makes_after(string change, bool readNextFrame)
    {
        var before = Snapshot(Ui.DrawList);
        // Shows that the list was right before the change, so a later mismatch comes from the
        // change. It also leaves a newly made list for the change to work on.
        Assert.Equal(Fresh(), before);

        Changes[change](_screen);
        IReadOnlyList<UiDrawItem> kept;
        if (readNextFrame)
        {
            _host.Step();
            kept = Ui.DrawList; // made when the frame's input was handled
        }
        else
        {
            kept = Ui.RebuildDrawList(); // as the renderer and the test host read it, mid-frame
        }
        // Must come before Fresh, which rebuilds the list that kept was read from.
        var keptItems = Snapshot(kept);
        var fresh = Fresh();

        Assert.NotEqual(before, fresh); // the change is one the list shows
        Assert.Equal(fresh, keptItems);
    }

    /// <summary>What to set up first (taken in before the change), then the change.</summary>
    private static readonly Dictionary<string, (Action<Screen>? Setup, Action<Screen> Change)> StateChanges = new()
    {
        ["make a control not interactable"] = (null, s => s.PlayButton.Interactable = false),
        ["disable a control"] = (null, s => s.PlayButton.Enabled = false),
        ["lock a group"] = (null, s => s.Group.Interactable = false),
        ["lock a group away from the pointer"] = (null, s => s.DialogGroup.Interactable = false),
        ["make a control away from the pointer not interactable"] = (null, s => s.OkButton.Interactable = false),
        ["lock a group above a canvas"] = (null, s => s.World.AddComponent<ControlGroup>().Interactable = false),
        ["let a group ignore a locked group above"] = (s => s.HudGroup.Interactable = false, s => s.Group.IgnoreParentGroups = true),
        ["move a control under a locked group"] = (
            s => s.Side.AddComponent<ControlGroup>().Interactable = false,
            s => s.OkButton.Transform.SetParent(s.Side.Transform, keepWorldPose: false)),
        ["change the tint of a control's state"] = (null, s => s.OkButton.NormalTint = new Color(1f, 0.2f, 0.2f)),
        ["change the tint of the hovered control"] = (null, s => s.PlayButton.HighlightedTint = new Color(0.2f, 1f, 0.2f)),
        ["point a control at another graphic"] = (null, s => s.OkButton.TargetGraphic = s.OkButton.SceneObject.Transform.Parent!.SceneObject.GetComponent<Image>()),
        ["move the pointer off a control"] = (null, s => s.Host.Input.PointerPosition = new Vector2(5f, 5f)),
        ["select a control"] = (null, s => s.Host.Runtime.Ui.Selected = s.OkButton),
    };

    /// <summary>
    /// Taken from the table's keys, so a new entry becomes a case without further work.
    /// </summary>
    public static TheoryData<string> StateCases() => new(StateChanges.Keys);

    /// <summary>Every control's state and every graphic's tint.</summary>
    private string[] States() =>
        new[] { _screen.Hud, _screen.World }
            .SelectMany(root => root.GetComponentsInChildren<Component>(includeInactive: true))
            .Select(c => c switch
            {
                Selectable sel => $"{sel.Name} {sel.State}",
                Graphic g => $"{g.Name} {g.GetType().Name} {g.Tint}",
                _ => null,
            })
            .OfType<string>()
            .ToArray();

    [Theory]
    [MemberData(nameof(StateCases))]
    public void The_kept_states_are_what_setting_them_again_gives_after(string change)
    {
        var (setup, act) = StateChanges[change];
        if (setup is not null)
        {
            // Setup gets a frame of its own, so its effect is already in before. With the HUD
            // group locked first, for example, only the inner group's ignoring of that lock is
            // left to show.
            setup(_screen);
            _host.Step();
        }
        var before = States();

        act(_screen);
        _host.Step(); // a frame without a click or a key
        var kept = States();
        // Marking the states does not set them; the step below does. Nothing else changes between
        // the two readings, so a difference means that the kept states missed the edit.
        Ui.Invalidate(UiDirty.States);
        _host.Step();
        var fresh = States();

        Assert.NotEqual(before, fresh); // the change is one the states show
        Assert.Equal(fresh, kept);
    }

    [Fact]
    public void A_change_made_after_the_frame_read_the_list_waits_for_the_next_frame()
    {
        var before = Snapshot(Ui.DrawList);
        // One edit moves an item and the other removes a whole branch, so both the places and the
        // contents of the list are out of date when it is read next.
        _screen.Rect(_screen.Box).OffsetMin -= new Vector2(50f, 0f);
        _screen.Panel.SetActive(false);

        // Within a frame every plain read sees the list the frame began with, as it always did.
        Assert.Equal(before, Snapshot(Ui.DrawList));
        _host.Step();
        Assert.Equal(Fresh(), Snapshot(Ui.DrawList));
        Assert.NotEqual(before, Snapshot(Ui.DrawList));
    }
}
