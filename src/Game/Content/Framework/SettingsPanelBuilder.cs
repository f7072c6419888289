/*
 * Builds the whole settings panel in code: a canvas root, a full-screen panel under it, and a card
 * with two pages of rows, their tabs and the Discard and Save buttons. The row helpers only create
 * widgets; Build then hands these to STG_GameSettings and DisplayChoices, which hold the values,
 * and connects the events to them. Order matters, because each component is given the widgets made
 * before it and the listeners need the finished components. SwitchValueLook and SliderValueText
 * poll their sources each frame, so the display follows a value however it changes. The Controls
 * page is added last, as it needs the panel, the card and the key holder.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Platform.Native;
using OrvoWorks.Stagecraft;

namespace OrvoWorks.Content.Framework;

/// <summary>
/// The settings panel as the designers made it: a dimmed backdrop, a card with the title, tabs
/// above it for its pages, and Discard and Save. The first page holds the music and effects
/// sliders with their values, the graphics-quality list and the on-screen controls switch; the
/// second the window's mode, size, vertical sync and frame cap.
/// </summary>
public static class SettingsPanelBuilder
{
    /// <summary>Above the screens and their panels, below the ad views (9000) and the kit's dialogues.</summary>
    public const int SortOrder = 5000;

    public const string PanelName = "SettingsPanel";
    public const string MusicSliderName = "MusicSlider";
    public const string SfxSliderName = "SFXSlider";
    public const string GraphicsDropdownName = "GraphicsDropdown";
    public const string OnScreenControlsButtonName = "OnScreenControlsButton";
    public const string GeneralTabName = "GeneralTab";
    public const string DisplayTabName = "DisplayTab";
    public const string WindowModeDropdownName = "WindowModeDropdown";
    public const string ResolutionDropdownName = "ResolutionDropdown";
    public const string VSyncButtonName = "VSyncButton";
    public const string FrameCapDropdownName = "FrameCapDropdown";
    public const string SaveButtonName = "SaveButton";
    public const string DiscardButtonName = "DiscardButton";

    /// <summary>
    /// As in ControlsPageBuilder, y runs down from the top edge, so the offsets used with
    /// BottomCentre are negative.
    /// </summary>
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);

    public static STG_GameSettings Build()
    {
        var root = new SceneObject("STG_GameSettings");
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        var panel = new SceneObject(PanelName, root.Transform);
        panel.AddComponent<UiRect>().Stretch();
        UiKit.Fill(panel.Transform, "Backdrop", new Color(0.01f, 0.02f, 0.05f, 0.66f));

        var card = UiKit.Box(panel.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 560));
        UiKit.Panel(card, radius: 24f);
        var title = UiKit.Label(card.Transform, "Title", "Settings", Theme.HeadingSize, TextAlign.UpperCenter);
        title.Bold = true;
        title.SceneObject.GetComponent<UiRect>()!.Stretch(40, 30, 40, 0);
        var rule = UiKit.Box(card.Transform, "TitleRule", TopCentre, new Vector2(0, 88), new Vector2(120, 4));
        rule.AddComponent<Image>().Color = Theme.Amber;

        var general = Page(card, "GeneralPage");
        // Both pages use the same four row centres, 150, 236, 322 and 408, which are 86 apart. The
        // last row's 52-high box ends at 434, clear of the Discard and Save buttons, whose top
        // edge is at 560 - 66 - 31 = 463.
        var music = SliderRow(general, "Music", MusicSliderName, 150f);
        var effects = SliderRow(general, "Effects", SfxSliderName, 236f);
        var graphics = DropdownRow(general, "Graphics", GraphicsDropdownName, 322f, QualitySettings.Names);
        var onScreen = SwitchRow(general, "Touch pads", OnScreenControlsButtonName, 408f, "for touch screens");

        var displayPage = Page(card, "DisplayPage");
        var windowMode = DropdownRow(displayPage, "Display", WindowModeDropdownName, 150f, DisplayChoices.ModeNames);
        // Created without options, as is the frame cap list below; both are handed to
        // DisplayChoices, unlike the graphics and mode lists, whose names are passed in here.
        var resolution = DropdownRow(displayPage, "Window size", ResolutionDropdownName, 236f, []);
        var vsync = SwitchRow(displayPage, "Vertical sync", VSyncButtonName, 322f, "waits for the monitor");
        var frameCap = DropdownRow(displayPage, "Frame cap", FrameCapDropdownName, 408f, []);
        var display = displayPage.AddComponent<DisplayChoices>(d =>
        {
            d.ModeDropdown = windowMode;
            d.ResolutionDropdown = resolution;
            d.VSyncButton = vsync;
            d.FrameCapDropdown = frameCap;
        });
        // The pages must be in the list when SettingsPages.OnEnable calls Show(0). With an empty
        // list that call would hide nothing, and both pages would stay drawn over each other.
        var pages = panel.AddComponent<SettingsPages>(p => p.Pages.AddRange([general, displayPage]));
        // Tabs are matched to pages by position, so these calls must keep the order of the Pages
        // list above: General is 0 and Display is 1.
        Tab(card, pages, GeneralTabName, "General", -100f);
        Tab(card, pages, DisplayTabName, "Display", 100f);

        var discard = UiKit.Button(card.Transform, DiscardButtonName, "Discard", BottomCentre, new Vector2(-150, -66), new Vector2(260, 62), Theme.PanelEdge, Key.Escape);
        var save = UiKit.Button(card.Transform, SaveButtonName, "Save", BottomCentre, new Vector2(150, -66), new Vector2(260, 62), Theme.Go, Key.Enter);
        Centre(discard);
        Centre(save);
        // The panel's key holders press these, so buttons beneath with the same keys stay still.
        discard.Shortcut = Key.None;
        save.Shortcut = Key.None;

        var settings = root.AddComponent<STG_GameSettings>(s =>
        {
            s.SettingsPanel = panel;
            s.MusicSlider = music;
            s.SFXSlider = effects;
            s.GraphicsDropdown = graphics;
            s.OnScreenControlsButton = onScreen;
            s.DisplayControls = display;
        });
        // The look reads the setting through the delegate and not from the click, so the button
        // also turns back when the value is changed elsewhere. It has to come after settings
        // exists.
        SwitchLook(onScreen, () => settings.ShowOnScreenControls);
        // Bound as an editor binds them.
        music.OnValueChanged.AddPersistentListener(_ => settings.SetMusicVolume());
        // The event's value is dropped because the settings methods take no argument; the
        // component was given the widgets themselves above.
        effects.OnValueChanged.AddPersistentListener(_ => settings.SetSFXVolume());
        graphics.OnValueChanged.AddPersistentListener(_ => settings.SetGraphicsQuality());
        onScreen.OnClick.AddPersistentListener(settings.ToggleOnScreenControls);
        SwitchLook(vsync, () => display.VSync);
        vsync.OnClick.AddPersistentListener(display.ToggleVSync);
        save.OnClick.AddPersistentListener(settings.SaveSettings);
        discard.OnClick.AddPersistentListener(settings.DiscardSettings);
        // Holds Enter for Save and Escape for Discard while the panel is up. The Controls page
        // gets the same object, so that it can suspend these keys while it is open.
        var keys = panel.AddComponent<ModalKeys>(k =>
        {
            k.DefaultButton = save;
            k.CancelButton = discard;
        });
        ControlsPageBuilder.Build(panel, card, keys);
        return settings;
    }

    /// <summary>
    /// Horizontally, a row has its label from -340 to -160, the slider from -150 to 230 and the
    /// percentage from 240 to 340, all measured from the card's centre line and within its half
    /// width of 380.
    /// </summary>
    private static Slider SliderRow(SceneObject card, string caption, string name, float y)
    {
        RowLabel(card, caption, y);
        // A tall, invisible hit area makes the thin track easy to grab.
        var area = UiKit.Box(card.Transform, name, TopCentre, new Vector2(40, y), new Vector2(380, 48));
        Centre(area);
        area.AddComponent<Image>().Color = Color.Clear;

        var track = UiKit.Box(area.Transform, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 14));
        UiKit.Panel(track, Theme.Night, radius: 7f, outline: false);
        var fillObj = new SceneObject("Fill", track.Transform);
        fillObj.AddComponent<UiRect>().Stretch();
        var fill = fillObj.AddComponent<Image>();
        fill.Color = Theme.PoliceBlue;
        fill.CornerRadius = 7f;

        var handleObj = UiKit.Box(area.Transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        var handle = handleObj.AddComponent<Image>();
        handle.Color = Theme.Amber;
        // Half of the 34 box, which makes the handle round; the track's radius of 7 is likewise
        // half its height.
        handle.CornerRadius = 17f;
        handle.OutlineWidth = 3f;
        handle.OutlineColor = Theme.TextLight;

        var slider = area.AddComponent<Slider>(s =>
        {
            // The bounds come from the settings class, so slider and volume share one range. The
            // percentage shown is the position within that range, not the raw value: the midpoint
            // reads 50% whatever the bounds are.
            s.MinValue = STG_GameSettings.MinVolume;
            s.MaxValue = STG_GameSettings.MaxVolume;
            s.FillImage = fill;
            s.Handle = handleObj.GetComponent<UiRect>();
            s.TargetGraphic = handle;
            s.HighlightedTint = new Color(1f, 0.82f, 0.55f);
        });

        var valueBox = UiKit.Box(card.Transform, name + "Value", TopCentre, new Vector2(290, y), new Vector2(100, 48));
        Centre(valueBox);
        // The text is only a starting value; SliderValueText replaces it in Start and on each
        // later frame.
        var value = UiKit.Label(valueBox.Transform, "Text", "100%", Theme.BodySize, TextAlign.MiddleRight, Theme.TextLight);
        valueBox.AddComponent<SliderValueText>(v =>
        {
            v.Source = slider;
            v.Target = value;
        });
        return slider;
    }

    private static Dropdown DropdownRow(SceneObject card, string caption, string name, float y, IEnumerable<string> options)
    {
        RowLabel(card, caption, y);
        var box = UiKit.Box(card.Transform, name, TopCentre, new Vector2(40, y), new Vector2(380, 52));
        Centre(box);
        var bg = UiKit.Panel(box, Theme.Navy, radius: 12f);
        var captionText = UiKit.Label(box.Transform, "Caption", "", Theme.BodySize, TextAlign.MiddleLeft, Theme.TextLight);
        // The right margin of 50 keeps a long caption off the arrow, which is set 20 in from the
        // right edge.
        captionText.SceneObject.GetComponent<UiRect>()!.Stretch(20, 0, 50, 0);
        var arrow = UiKit.Label(box.Transform, "Arrow", "\u2193", Theme.BodySize, TextAlign.MiddleRight, Theme.Amber);
        arrow.SceneObject.GetComponent<UiRect>()!.Stretch(0, 0, 20, 0);
        // Both texts lie over the box, so they let the pointer through to the panel image beneath,
        // which is the dropdown's target graphic.
        arrow.RaycastTarget = false;
        captionText.RaycastTarget = false;
        return box.AddComponent<Dropdown>(d =>
        {
            d.Options.AddRange(options);
            d.CaptionText = captionText;
            d.TargetGraphic = bg;
            d.OptionHeight = 46f;
            d.ListColor = Theme.Navy.WithAlpha(0.99f);
            d.OptionTextColor = Theme.TextLight;
        });
    }

    /// <summary>An off / on switch: a button that flips its value when pressed, with a note beside it.</summary>
    private static Button SwitchRow(SceneObject card, string caption, string name, float y, string note)
    {
        // Only the widgets are made here. The caller must add the click listener and call
        // SwitchLook, or the button stays at "Off" and does nothing.
        RowLabel(card, caption, y);
        var button = UiKit.Button(card.Transform, name, "Off", TopCentre, new Vector2(-60, y), new Vector2(160, 52), Theme.Navy);
        Centre(button);
        var noteBox = UiKit.Box(card.Transform, name + "Note", TopCentre, new Vector2(150, y), new Vector2(240, 48));
        Centre(noteBox);
        UiKit.Label(noteBox.Transform, "Text", note, Theme.SmallSize, TextAlign.MiddleLeft, Theme.TextMuted);
        return button;
    }

    /// <summary>
    /// The source is called every frame, so keep it cheap and free of side effects; text and colour
    /// are written only when the result differs from the last one shown.
    /// </summary>
    private static void SwitchLook(Button button, Func<bool> source) =>
        button.SceneObject.AddComponent<SwitchValueLook>(l =>
        {
            l.Source = source;
            l.Label = button.GetComponentInChildren<Text>();
            l.Face = button.GetComponent<Image>();
            l.OffColor = Theme.Navy;
            l.OnColor = Theme.PoliceBlue;
        });

    /// <summary>A page of rows over the whole card, shown when its tab is chosen.</summary>
    private static SceneObject Page(SceneObject card, string name)
    {
        var page = new SceneObject(name, card.Transform);
        // Filling the card exactly gives a page the card's coordinates, so row positions mean the
        // same on a page as on the card itself.
        page.AddComponent<UiRect>().Stretch();
        return page;
    }

    /// <summary>A tab standing on the card's top edge; lit while its page shows.</summary>
    private static void Tab(SceneObject card, SettingsPages pages, string name, string caption, float x)
    {
        // Taken before the tab is added, so the first tab gets 0 and the second 1. Both delegates
        // below capture this local; reading Tabs.Count inside them would give the final count for
        // every tab.
        var index = pages.Tabs.Count;
        // Centred 32 above the card's top edge and 52 high, a tab spans -58 to -6. At x of -100
        // and 100, the 190-wide tabs leave a gap of 10 between them.
        var tab = UiKit.Button(card.Transform, name, caption, TopCentre, new Vector2(x, -32f), new Vector2(190, 52), Theme.Navy);
        Centre(tab);
        pages.Tabs.Add(tab);
        tab.OnClick.AddPersistentListener(() => pages.Show(index));
        // Label is left unset on purpose of the look's rules: with one, SwitchValueLook would
        // overwrite the tab's caption with "On" or "Off".
        tab.SceneObject.AddComponent<SwitchValueLook>(l =>
        {
            l.Source = () => pages.Current == index;
            l.Face = tab.GetComponent<Image>();
            l.OffColor = Theme.Navy;
            l.OnColor = Theme.PoliceBlue;
        });
    }

    private static void RowLabel(SceneObject card, string caption, float y)
    {
        var box = UiKit.Box(card.Transform, caption + "Label", TopCentre, new Vector2(-250, y), new Vector2(180, 48));
        Centre(box);
        UiKit.Label(box.Transform, "Text", caption, Theme.BodySize + 2f, TextAlign.MiddleLeft, Theme.TextLight).Bold = true;
    }

    // UiKit places a box with its pivot at the anchor; these rows read better with the position
    // meaning the element's centre.
    private static void Centre(SceneObject box)
    {
        // The box must already have a UiRect. Anchor, position and size are kept and only the
        // pivot moves: a 52-high box at y = 150 under the top anchor goes from spanning 150 to 202
        // to spanning 124 to 176.
        var rect = box.GetComponent<UiRect>()!;
        rect.Place(rect.AnchorMin, rect.AnchoredPosition, rect.Size, new Vector2(0.5f, 0.5f));
    }

    private static void Centre(Button button) => Centre(button.SceneObject);
}
