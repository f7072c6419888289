/*
 * Drives the UI through the headless host with clicks, keys, pad buttons and the stick, and checks
 * which control answers. A test builds its screen with Canvas and MakeButton, usually steps once
 * so that new elements are taken in before input arrives, sends the input, and then reads a
 * listener's log, the selection or a control's state. The two tests of canvas size send no input:
 * they set the screen's size and read the resulting sizes and rectangles directly.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>
/// Tests of one xUnit collection do not run side by side. These need that, because scene objects
/// are made without naming a host and so rely on shared runtime state.
/// </summary>
[Collection("Runtime")]
public sealed class UiTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the object and not the component, so that tests can parent elements to it, switch it
    /// off or destroy it. A canvas with a higher sort order lies on top and gets input first.
    /// </summary>
    private static SceneObject Canvas(int sortOrder = 0)
    {
        var c = new SceneObject("Canvas");
        c.AddComponent<Canvas>().SortOrder = sortOrder;
        return c;
    }

    private static Button MakeButton(SceneObject parent, string name, Vector2 pos, Key shortcut = Key.None)
    {
        var o = new SceneObject(name, parent.Transform);
        // With the anchor at (0, 0), pos is the top left corner in canvas units: a button at (100,
        // 100) reaches to (300, 160).
        o.AddComponent<UiRect>().Place(new Vector2(0, 0), pos, new Vector2(200, 60));
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.Shortcut = shortcut;
        return b;
    }

    [Fact]
    public void Scene_bound_listeners_stay_when_code_removes_its_own()
    {
        var canvas = Canvas();
        var b = MakeButton(canvas, "Play", new Vector2(100, 100));
        var calls = new List<string>();
        b.OnClick.AddPersistentListener(() => calls.Add("scene"));
        b.OnClick.AddListener(() => calls.Add("code"));
        // Only the listener added with AddListener goes. The persistent one must outlast it, or
        // code that clears its own listeners would cut the scene's wiring.
        b.OnClick.RemoveAllListeners();
        _host.Step();

        Assert.True(_host.Click("Play"));
        Assert.Equal(["scene"], calls);
    }

    [Fact]
    public void The_topmost_element_takes_the_click_and_a_panel_over_a_button_blocks_it()
    {
        var canvas = Canvas();
        var under = MakeButton(canvas, "Under", new Vector2(100, 100));
        var clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        // Made after the button under the same parent, so it lies over it. Being half transparent
        // does not let clicks through.
        var panel = new SceneObject("Panel", canvas.Transform);
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        _host.Step();

        Assert.False(_host.Click("Under"));
        // The middle of Under, which covers x 100 to 300 and y 100 to 160. Clicking by position
        // shows that the panel takes the click, whatever the search by name does.
        _host.ClickAt(new Vector2(200, 130));
        Assert.Equal(0, clicks);

        // The group sits on the panel itself, so the panel is still drawn but lets the pointer
        // through to the button.
        panel.AddComponent<ControlGroup>().BlocksInput = false;
        _host.Step();
        Assert.True(_host.Click("Under"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_in_a_locked_group_does_not_click()
    {
        var canvas = Canvas();
        var b = MakeButton(canvas, "Buy", new Vector2(100, 100));
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.Interactable = false;
        _host.Step();
        Assert.False(_host.Click("Buy"));

        // The button's own flag is set back first, so the group on the canvas is the only thing
        // left that can lock it.
        b.Interactable = true;
        canvas.AddComponent<ControlGroup>().Interactable = false;
        _host.Step();
        Assert.False(_host.Click("Buy"));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, b.State);
    }

    [Fact]
    public void A_shortcut_clicks_only_the_topmost_button_that_has_it()
    {
        // The two buttons do not overlap, so neither covers the other and the canvases' order
        // alone decides who gets the key.
        var hud = Canvas(0);
        var pause = MakeButton(hud, "Pause", new Vector2(10, 10), Key.Escape);
        var menu = Canvas(10);
        var resume = MakeButton(menu, "Resume", new Vector2(500, 300), Key.Escape);
        var log = new List<string>();
        pause.OnClick.AddListener(() => log.Add("pause"));
        resume.OnClick.AddListener(() => log.Add("resume"));
        _host.Step();

        _host.PressKey(Key.Escape);
        Assert.Equal(["resume"], log);

        menu.SetActive(false);
        _host.PressKey(Key.Escape);
        Assert.Equal(["resume", "pause"], log);

        // Under a dimming panel the key is as dead as the click.
        var dim = new SceneObject("Dim", hud.Transform);
        dim.AddComponent<UiRect>().Stretch();
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        _host.PressKey(Key.Escape);
        Assert.Equal(["resume", "pause"], log);
    }

    [Fact]
    public void The_canvas_scales_with_the_window_and_keeps_anchored_elements_in_place()
    {
        var canvas = Canvas();
        var corner = new SceneObject("Corner", canvas.Transform);
        var rect = corner.AddComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 50));
        _host.Runtime.ScreenWidth = 2560;
        _host.Runtime.ScreenHeight = 1440;
        var r = rect.CanvasRect;
        // 2560 by 1440 is twice the reference of 1280 by 720, so the canvas keeps that size and
        // the corner ends at 1280 - 20 = 1260 and 720 - 20 = 700.
        Assert.Equal(1260f, r.Right, 3);
        Assert.Equal(700f, r.Bottom, 3);

        _host.Runtime.ScreenWidth = 1920; // wider than 16:9: the canvas widens
        _host.Runtime.ScreenHeight = 720;
        // The scale is the smaller of 1920 / 1280 = 1.5 and 720 / 720 = 1, so the canvas is as
        // large as the window.
        var size = _host.Runtime.Ui.CanvasSize;
        Assert.Equal(new Vector2(1920f, 720f), size); // and never lower than the reference
        Assert.Equal(size.X - 20f, rect.CanvasRect.Right, 3);
    }

    /// <summary>
    /// The rows follow one rule: the scale is the smaller of width / 1280 and height / 720, and the
    /// canvas is the screen divided by it. For 2560 by 1080 that is min(2, 1.5) = 1.5, giving
    /// 1706.667 by 720; for 1024 by 768 it is min(0.8, 1.067) = 0.8, giving 1280 by 960.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280f, 720f)]
    [InlineData(1920, 1080, 1280f, 720f)]
    [InlineData(1024, 576, 1280f, 720f)]
    [InlineData(2560, 1080, 1706.667f, 720f)] // 21:9: wider, never lower
    [InlineData(1920, 720, 1920f, 720f)]
    [InlineData(1024, 768, 1280f, 960f)] // 4:3: taller, never narrower
    [InlineData(1680, 1050, 1280f, 800f)] // 16:10
    public void The_canvas_is_never_smaller_than_the_reference_along_either_side(int width, int height, float canvasWidth, float canvasHeight)
    {
        _host.Runtime.ScreenWidth = width;
        _host.Runtime.ScreenHeight = height;

        var size = _host.Runtime.Ui.CanvasSize;

        Assert.Equal(canvasWidth, size.X, 2);
        Assert.Equal(canvasHeight, size.Y, 2);
        Assert.Equal(width / canvasWidth, _host.Runtime.Ui.Scale, 3);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_a_dropdown_choice_sets_its_index()
    {
        var canvas = Canvas();
        var so = new SceneObject("Music", canvas.Transform);
        so.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
        so.AddComponent<Image>();
        var slider = so.AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        var d = new SceneObject("Quality", canvas.Transform);
        d.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(100, 300), new Vector2(300, 50));
        d.AddComponent<Image>();
        var dropdown = d.AddComponent<Dropdown>();
        dropdown.Options.AddRange(["Low", "Medium", "High"]);
        // Not a valid index, so a listener that was never called cannot pass for a choice.
        var chosen = -1;
        dropdown.OnValueChanged.AddListener(i => chosen = i);
        _host.Step();

        // The slider runs from x 100 to 500, so 400 gives 300 / 400 = 0.75.
        _host.ClickAt(new Vector2(400, 120)); // three quarters along
        Assert.Equal(0.75f, slider.Value, 2);
        // Pressing and letting go at one spot must report a single change.
        Assert.Single(seen);

        Assert.True(_host.Click("Quality"));
        Assert.True(dropdown.IsOpen);
        // Entries of the open list are named by index and text, counted from 0, so the third
        // option is Item 2.
        Assert.True(_host.Click("Item 2: High"));
        Assert.Equal(2, chosen);
        // The choice is reported at once, but the closing is looked for only after another frame.
        _host.Step();
        Assert.False(dropdown.IsOpen);
    }

    [Fact]
    public void Arrow_keys_move_between_the_controls_that_are_not_covered_and_enter_presses_one()
    {
        var canvas = Canvas();
        var play = MakeButton(canvas, "Play", new Vector2(540, 200));
        var shop = MakeButton(canvas, "Shop", new Vector2(540, 300));
        var quit = MakeButton(canvas, "Quit", new Vector2(540, 400));
        var log = new List<string>();
        play.OnClick.AddListener(() => log.Add("play"));
        shop.OnClick.AddListener(() => log.Add("shop"));
        quit.OnClick.AddListener(() => log.Add("quit"));
        _host.Step();

        _host.PressKey(Key.Down); // first press picks the first control
        _host.PressKey(Key.Down);
        Assert.Same(shop, _host.Runtime.Ui.Selected);
        Assert.Equal(SelectionState.Highlighted, shop.State);
        _host.PressKey(Key.Enter);
        Assert.Equal(["shop"], log);

        var dialog = Canvas(5);
        var panel = new SceneObject("Dim", dialog.Transform);
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var ok = MakeButton(dialog, "Ok", new Vector2(540, 600));
        ok.OnClick.AddListener(() => log.Add("ok"));
        _host.Step();
        // Shop is still selected but now lies under the panel. Up must go to Ok, the only control
        // in reach, and not to Play, which stands above Shop.
        _host.PressKey(Key.Up); // the covered menu is out of reach
        _host.PressKey(Key.Enter);
        Assert.Equal(["shop", "ok"], log);
    }

    [Fact]
    public void Closing_a_dialogue_gives_the_keyboard_focus_back_to_the_screen_beneath()
    {
        var canvas = Canvas();
        var play = MakeButton(canvas, "Play", new Vector2(540, 200));
        var plays = 0;
        play.OnClick.AddListener(() => plays++);
        _host.Step();
        // Gives the system a selection to come back to once the dialogue is gone.
        _host.Runtime.Ui.Selected = play;

        var dialog = Canvas(5);
        var dim = new SceneObject("Dim", dialog.Transform);
        dim.AddComponent<UiRect>().Stretch();
        dim.AddComponent<Image>();
        var ok = MakeButton(dialog, "Ok", new Vector2(540, 600));
        // The button destroys the canvas it stands on. Destroy waits for the end of the frame, so
        // the click is finished first.
        ok.OnClick.AddListener(() => SceneObject.Destroy(dialog));
        _host.Step();
        _host.Runtime.Ui.Selected = ok;
        _host.PressKey(Key.Enter);
        Assert.True(dialog.IsDestroyed);

        // The test selects nothing here, so this press reaches Play only if the focus came back by
        // itself. A count of exactly 1 also shows that the first Enter did not go through to Play.
        _host.PressKey(Key.Enter);
        Assert.Equal(1, plays);
        Assert.Same(play, _host.Runtime.Ui.Selected);
    }

    [Fact]
    public void The_dpad_and_the_stick_move_the_focus_a_confirms_and_b_goes_back_as_escape_does()
    {
        var canvas = Canvas();
        var play = MakeButton(canvas, "Play", new Vector2(540, 200));
        var shop = MakeButton(canvas, "Shop", new Vector2(540, 300));
        var back = MakeButton(canvas, "Back", new Vector2(20, 20), Key.Escape);
        var log = new List<string>();
        play.OnClick.AddListener(() => log.Add("play"));
        shop.OnClick.AddListener(() => log.Add("shop"));
        back.OnClick.AddListener(() => log.Add("back"));
        _host.Step();
        Assert.Null(_host.Runtime.Ui.FocusRect);

        _host.PressPadButton(PadButton.DPadDown); // the first press picks the first control
        // First goes by place and not by order of making: Back at (20, 20) was picked, and this
        // press moves down from it to Play.
        _host.PressPadButton(PadButton.DPadDown);
        Assert.Same(play, _host.Runtime.Ui.Selected);
        // Down is negative y on the stick, whereas y grows downwards on the canvas.
        _host.SetLeftStick(new Vector2(0f, -1f));
        _host.Step();
        // Letting the stick go must not move the focus again; Shop has to be selected still.
        _host.SetLeftStick(Vector2.Zero);
        _host.Step();
        Assert.Same(shop, _host.Runtime.Ui.Selected);
        Assert.Equal(new Rect(540, 300, 200, 60), _host.Runtime.Ui.FocusRect);

        _host.PressPadButton(PadButton.A);
        // Back is clicked through its Escape shortcut although Shop has the focus.
        _host.PressPadButton(PadButton.B);
        Assert.Equal(["shop", "back"], log);
    }

    [Fact]
    public void A_pad_shortcut_clicks_the_topmost_uncovered_button_once()
    {
        var canvas = Canvas();
        var under = MakeButton(canvas, "Under", new Vector2(540, 300));
        under.PadShortcut = PadButton.Y;
        // Both buttons share a canvas and do not overlap. Top counts as topmost because it was
        // made later and so is drawn later.
        var top = MakeButton(canvas, "Top", new Vector2(100, 100));
        top.PadShortcut = PadButton.Y;
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        top.OnClick.AddListener(() => clicks.Add("top"));
        _host.Step();

        _host.PressPadButton(PadButton.Y);
        Assert.Equal(["top"], clicks);

        var dialog = Canvas(5);
        var dim = new SceneObject("Dim", dialog.Transform);
        dim.AddComponent<UiRect>().Stretch();
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        _host.Step();
        _host.PressPadButton(PadButton.Y);
        Assert.Equal(["top"], clicks);
    }

    [Fact]
    public void A_key_being_captured_reaches_its_taker_and_no_shortcut()
    {
        var canvas = Canvas();
        var quit = MakeButton(canvas, "Quit", new Vector2(540, 300), Key.Q);
        var quits = 0;
        quit.OnClick.AddListener(() => quits++);
        _host.Step();
        var taken = new List<Key>();

        _host.Runtime.Ui.CaptureNextKey(taken.Add);
        // The capture takes this press and ends with it, so Quit's own shortcut stays silent once.
        _host.PressKey(Key.Q);
        _host.PressKey(Key.Q);
        Assert.Equal([Key.Q], taken);
        Assert.Equal(1, quits); // the second press, after the capture, is the button's again

        _host.Runtime.Ui.CaptureNextKey(taken.Add);
        // B reaches the taker as Escape, the key it stands for elsewhere, and ends the capture as
        // a key does.
        _host.PressPadButton(PadButton.B);
        Assert.Equal([Key.Q, Key.Escape], taken);
        Assert.False(_host.Runtime.Ui.IsCapturingKey);
    }
}
