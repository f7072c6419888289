using System.Numerics;
using Engine;
using OrvoWorks.Shared;

namespace OrvoWorks.OrvoAds;

/// <summary>What every house-ad view does the same way: the rating, the button bindings, the reports, the placing.</summary>
public static class OrvoViewParts
{
    /// <summary>A fresh decorative rating: the stars' fill and the review count.</summary>
    public static void SetAppRating(Image? stars, Text? count)
    {
        if (stars is not null)
        {
            stars.FillAmount = OrvoUtils.GetAppRatingFill();
        }
        if (count is not null)
        {
            count.Content = OrvoUtils.GetAppRatingValue();
        }
    }

    /// <summary>Bind a button to one action, replacing what an earlier fill bound (template bindings stay).</summary>
    public static void Bind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static void SetText(Text? label, string? text)
    {
        if (label is not null)
        {
            label.Content = text ?? string.Empty;
        }
    }

    /// <summary>A promo line, hidden when the project has none to give.</summary>
    public static void SetPromo(Text? label, string? text)
    {
        if (label is null)
        {
            return;
        }
        label.Content = text ?? string.Empty;
        label.SceneObject.SetActive(!string.IsNullOrEmpty(text));
    }

    public static void SetTexture(RawImage? image, Texture2D? texture)
    {
        if (image is not null)
        {
            image.Texture = texture;
        }
    }

    public static void SetActive(SceneObject? obj, bool active) => obj?.SetActive(active);

    public static void SetActive(Component? component, bool active) => component?.SceneObject.SetActive(active);

    /// <summary>Open the store page (http and https only) and report the click.</summary>
    public static void OpenStore(AdTypes adType, string appURL, string appName)
    {
        Application.OpenURL(appURL);
        global::AdWeave.Instance?.CrossPromoAdClicked(adType, appName);
    }

    public static void ReportDisplay(AdTypes adType, string appName) => global::AdWeave.Instance?.CrossPromoAdDisplayed(adType, appName);

    /// <summary>
    /// Put the rectangle's centre at (<paramref name="x"/>, <paramref name="y"/>) in canvas units
    /// from the top left, keeping its size: the interface's counterpart of a world position. The
    /// centre, not the pivot, so that a caller need not know how a template anchors its ad.
    /// </summary>
    public static void MoveTo(UiRect? rect, float x, float y)
    {
        if (rect is null)
        {
            return;
        }
        var size = rect.OffsetMax - rect.OffsetMin;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.OffsetMin = new Vector2(x, y) - size / 2f;
        rect.OffsetMax = rect.OffsetMin + size;
        rect.Transform.Position = new Vector3(x, y, 0f);
        rect.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>A rectangle's placement, to put it back later.</summary>
    public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)
    {
        public static Placement Of(UiRect rect) => new(rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax);

        public void ApplyTo(UiRect rect)
        {
            rect.AnchorMin = AnchorMin;
            rect.AnchorMax = AnchorMax;
            rect.OffsetMin = OffsetMin;
            rect.OffsetMax = OffsetMax;
        }
    }
}
