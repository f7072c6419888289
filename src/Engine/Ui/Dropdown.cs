/*
 * Holds a chosen index into a list of options and builds the pop-up from scene objects each time
 * it opens. A click toggles between Show and Hide; Show makes a button per option, whose listener
 * writes Value and then hides the list. Both ways of setting the value go through Set, which
 * clamps it, refreshes the caption and then raises the event if asked. The pop-up is held in _list
 * until Hide destroys it, which disabling the control also does.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A drop-down list. Clicking it opens the options below it; choosing one sets the value and
/// closes the list.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int _value;
    private SceneObject? _list;

    /// <summary>
    /// Nothing watches this list, so call RefreshShownValue after editing it to bring the caption
    /// in line.
    /// </summary>
    public List<string> Options { get; } = new();

    /// <summary>Shows the chosen option.</summary>
    public Text? CaptionText;

    public float OptionHeight = 44f;
    public Color ListColor = new(0.12f, 0.14f, 0.2f, 0.98f);
    public Color OptionTextColor = Color.White;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>
    /// The Alive check makes a list that was destroyed elsewhere count as closed.
    /// </summary>
    public bool IsOpen => _list is { Alive: true };

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void RefreshShownValue()
    {
        if (CaptionText is not null)
        {
            CaptionText.Content = _value >= 0 && _value < Options.Count ? Options[_value] : string.Empty;
        }
    }

    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnDisable() => Hide();

    private void Set(int value, bool notify)
    {
        // An empty list must skip the clamp, whose upper bound of -1 would throw. With three
        // options, 7 becomes 2.
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    internal override void OnPointerClick()
    {
        if (IsOpen)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    public void Show()
    {
        if (IsOpen || !IsInteractableInHierarchy)
        {
            return;
        }
        var list = new SceneObject("Dropdown List", Transform);
        var rect = list.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.OffsetMin = new Vector2(0f, 2f);
        rect.OffsetMax = new Vector2(0f, 2f + OptionHeight * Options.Count);
        // The overlay mark defers this branch until the rest of the canvas is listed, so the
        // options draw and catch clicks above it.
        list.AddComponent<UiOverlay>();
        list.AddComponent<Image>().Color = ListColor;
        for (var i = 0; i < Options.Count; i++)
        {
            // Each listener needs its own copy: the loop variable is shared, and would equal
            // Options.Count by the time of a click.
            var index = i;
            var item = new SceneObject("Item " + i + ": " + Options[i], list.Transform);
            var r = item.AddComponent<UiRect>();
            r.AnchorMin = new Vector2(0f, 0f);
            r.AnchorMax = new Vector2(1f, 0f);
            // At a height of 44, row 1 spans 46 to 86, leaving 4 units between rows.
            r.OffsetMin = new Vector2(4f, OptionHeight * i + 2f);
            r.OffsetMax = new Vector2(-4f, OptionHeight * (i + 1) - 2f);
            var bg = item.AddComponent<Image>();
            bg.Color = i == _value ? new Color(0.25f, 0.45f, 0.85f) : new Color(1f, 1f, 1f, 0.06f);
            bg.CornerRadius = 6f;
            var button = item.AddComponent<Button>();
            button.OnClick.AddPersistentListener(() =>
            {
                Value = index;
                Hide();
            });
            var labelObj = new SceneObject("Label", item.Transform);
            labelObj.AddComponent<UiRect>().Stretch(12f, 0f, 12f, 0f);
            var label = labelObj.AddComponent<Text>();
            label.Content = Options[i];
            label.FontSize = OptionHeight * 0.45f;
            label.Alignment = TextAlign.MiddleLeft;
            label.Color = OptionTextColor;
        }
        _list = list;
    }

    public void Hide()
    {
        if (_list is not null)
        {
            SceneObject.Destroy(_list);
            _list = null;
        }
    }
}
