using System.Numerics;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Content.Ui;
using OrvoWorks.Shared;

namespace OrvoWorks.Content.Privacy;

/// <summary>
/// The consent dialogue as the designers made it: a dimmed, click-blocking backdrop over the whole
/// game and a centred panel with the explanation, the two links and the Accept and Close buttons,
/// laid out for a landscape or a portrait screen.
/// </summary>
public static class ConsentDialogueTemplate
{
    /// <summary>Above every screen and the ad views (9000), below the scene fader (10000).</summary>
    public const int SortOrder = 9100;

    public const string Title = "Your privacy matters";

    public const string Explanation =
        "We and our advertising partners use data from your device, such as its advertising " +
        "identifier, to show you ads that fit your interests and to measure how well they work. " +
        "Accept to allow this. If you close this window instead, you will still see ads, but they " +
        "will not be personalised. You can change your choice at any time with the privacy button " +
        "of the main menu.";

    public static void Register()
    {
        Resources.Register(AW_PrivacyConsent.LandscapeDialoguePath, () => Build("Consent-Dialogue (Landscape)", Orientation.Landscape));
        Resources.Register(AW_PrivacyConsent.PortraitDialoguePath, () => Build("Consent-Dialogue (Portrait)", Orientation.Portrait));
    }

    public static Template Build(string name, Orientation orientation) => new(name, root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var dialogue = root.AddComponent<ConsentDialogue>();

        // Catches every click that misses the panel, so nothing behind the dialogue can be operated.
        var backdrop = UiKit.Fill(root.Transform, "Backdrop", new Color(0.01f, 0.02f, 0.05f, 0.72f));
        backdrop.GetComponent<Image>()!.RaycastTarget = true;

        var portrait = orientation == Orientation.Portrait;
        // Both fit a 720-unit-high canvas, so a portrait game in a landscape window still shows it whole.
        var panelSize = portrait ? new Vector2(640, 700) : new Vector2(900, 480);
        var panel = UiKit.Box(root.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        // Opaque: the screen behind must not show through the text.
        UiKit.Panel(panel, Theme.Panel.WithAlpha(1f), radius: 24f);

        var title = UiKit.Label(panel.Transform, "Title", Title, Theme.HeadingSize, TextAlign.UpperCenter);
        title.Bold = true;
        title.SceneObject.GetComponent<UiRect>()!.Stretch(40, 36, 40, 0);

        var accent = UiKit.Box(panel.Transform, "TitleRule", new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(120, 4));
        accent.AddComponent<Image>().Color = Theme.Amber;

        var body = UiKit.Label(panel.Transform, "Explanation", Explanation, portrait ? Theme.BodySize : Theme.BodySize - 2f, TextAlign.UpperLeft, Theme.TextLight);
        body.SceneObject.GetComponent<UiRect>()!.Stretch(48, 124, 48, portrait ? 290 : 176);

        // Links: secondary buttons, side by side in landscape, stacked in portrait.
        var linkColor = Theme.PoliceBlue;
        Button privacy;
        Button terms;
        if (portrait)
        {
            privacy = UiKit.Button(panel.Transform, "PrivacyPolicyButton", "Privacy Policy", new Vector2(0.5f, 1f), new Vector2(0, -236), new Vector2(420, 56), linkColor);
            terms = UiKit.Button(panel.Transform, "TermsOfServiceButton", "Terms of Service", new Vector2(0.5f, 1f), new Vector2(0, -166), new Vector2(420, 56), linkColor);
        }
        else
        {
            privacy = UiKit.Button(panel.Transform, "PrivacyPolicyButton", "Privacy Policy", new Vector2(0.5f, 1f), new Vector2(-160, -130), new Vector2(280, 50), linkColor);
            terms = UiKit.Button(panel.Transform, "TermsOfServiceButton", "Terms of Service", new Vector2(0.5f, 1f), new Vector2(160, -130), new Vector2(280, 50), linkColor);
        }
        // Centre pivots for both rows, whatever the anchor.
        CentrePivot(privacy);
        CentrePivot(terms);

        var actionY = portrait ? -60f : -54f;
        var actionSize = portrait ? new Vector2(250, 68) : new Vector2(280, 64);
        var offsetX = portrait ? 140f : 160f;
        var close = UiKit.Button(panel.Transform, "CloseButton", "Close", new Vector2(0.5f, 1f), new Vector2(-offsetX, actionY), actionSize, Theme.PanelEdge, Key.Escape);
        var accept = UiKit.Button(panel.Transform, "AcceptButton", "Accept", new Vector2(0.5f, 1f), new Vector2(offsetX, actionY), actionSize, Theme.Go, Key.Enter);
        CentrePivot(close);
        CentrePivot(accept);

        // Bound as an editor binds them: they stay when code clears its own listeners.
        accept.OnClick.AddPersistentListener(dialogue.AcceptConsentStatus);
        close.OnClick.AddPersistentListener(dialogue.CloseConsentDialogue);
        privacy.OnClick.AddPersistentListener(dialogue.OpenPrivacyURL);
        terms.OnClick.AddPersistentListener(dialogue.OpenTermsofServiceURL);

        dialogue.AcceptButton = accept;
        dialogue.CloseButton = close;
        dialogue.PrivacyPolicyButton = privacy;
        dialogue.TermsOfServiceButton = terms;
    });

    // UiKit places a button with its pivot at the anchor; rows along the bottom edge read better
    // with the position meaning the button's centre.
    private static void CentrePivot(Button button)
    {
        var rect = button.GetComponent<UiRect>()!;
        rect.Place(rect.AnchorMin, rect.AnchoredPosition, rect.Size, new Vector2(0.5f, 0.5f));
    }
}
