using System.Numerics;
using Engine;

namespace OrvoWorks.Content.Ui;

/// <summary>Builders for the interface pieces every screen uses, in the game's theme.</summary>
public static class UiKit
{
    public static SceneObject Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A rectangle anchored at <paramref name="anchor"/> with its pivot there, offset by <paramref name="position"/>.</summary>
    public static SceneObject Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        return o;
    }

    public static SceneObject Fill(Transform parent, string name, Color color, float inset = 0f)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch(inset, inset, inset, inset);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    public static Image Panel(SceneObject box, Color? color = null, float radius = 18f, bool outline = true)
    {
        var img = box.AddComponent<Image>();
        img.Color = color ?? Theme.Panel;
        img.CornerRadius = radius;
        if (outline)
        {
            img.OutlineWidth = 2f;
            img.OutlineColor = Theme.PanelEdge;
        }
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        var t = o.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color ?? Theme.TextLight;
        return t;
    }

    /// <summary>A themed button with a label and, when it has a shortcut, the key shown on it.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, Key shortcut = Key.None)
    {
        var o = Box(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Color = color ?? Theme.PoliceBlue;
        img.CornerRadius = Theme.ButtonRadius;
        img.OutlineWidth = 2f;
        img.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        var b = o.AddComponent<Button>();
        b.Shortcut = shortcut;
        var text = Label(o.Transform, "Label", label, Math.Min(size.Y * 0.42f, Theme.BodySize + 4f));
        text.Bold = true;
        if (shortcut != Key.None)
        {
            var hint = Label(o.Transform, "Key", "[" + KeyNames.Label(shortcut) + "]", Theme.SmallSize * 0.8f, TextAlign.LowerRight, new Color(1f, 1f, 1f, 0.7f));
            hint.SceneObject.GetComponent<UiRect>()!.Stretch(0f, 0f, 10f, 4f);
        }
        return b;
    }
}
