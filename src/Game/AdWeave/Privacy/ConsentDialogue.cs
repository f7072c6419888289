using Engine;
using OrvoWorks.Shared;

namespace OrvoWorks.AdWeave;

/// <summary>
/// The consent dialogue's own component, on the dialogue's root. Its buttons are bound to these
/// operations in the dialogue's template; the owner does the rest.
/// </summary>
public sealed class ConsentDialogue : Component
{
    public AW_PrivacyConsent? _Privacy;

    // Set by the template.
    public Button? AcceptButton;
    public Button? CloseButton;
    public Button? PrivacyPolicyButton;
    public Button? TermsOfServiceButton;

    public void SetConsentComponent(AW_PrivacyConsent privacy) => _Privacy = privacy;

    public void AcceptConsentStatus()
    {
        Prefs.SetInt(AW_PrivacyConsent.ConsentKey, AW_PrivacyConsent.ConsentAccepted);
        RequireOwner()?.HideConsent();
    }

    public void CloseConsentDialogue() => RequireOwner()?.HideConsent();

    public void OpenPrivacyURL() => Open("privacy policy", _Privacy?.privacyURL);

    public void OpenTermsofServiceURL() => Open("terms of service", _Privacy?.tosURL);

    /// <summary>Called by the owner each time the dialogue appears.</summary>
    internal void OnShown()
    {
        RefreshButtons();
        // Keyboard focus starts on Accept, so arrows and Tab move on from there.
        if (EngineRuntime.Current is { } runtime && AcceptButton is not null)
        {
            runtime.Ui.Selected = AcceptButton;
        }
    }

    protected override void Update() => RefreshButtons();

    private void RefreshButtons()
    {
        // The links arrive on their own time, maybe after the dialogue is up; a button without a
        // usable link is shown disabled rather than doing nothing when pressed.
        if (PrivacyPolicyButton is not null)
        {
            PrivacyPolicyButton.Interactable = Application.IsOpenableUrl(_Privacy?.privacyURL);
        }
        if (TermsOfServiceButton is not null)
        {
            TermsOfServiceButton.Interactable = Application.IsOpenableUrl(_Privacy?.tosURL);
        }
        // Enter accepts, unless the keyboard focus is on another button of the dialogue: then
        // Enter presses that one, as the player would expect after moving to it.
        if (AcceptButton is not null && EngineRuntime.Current is { } runtime)
        {
            var focus = runtime.Ui.Selected;
            var focusElsewhere = focus is not null && focus != AcceptButton && focus.SceneObject.Transform.IsChildOf(Transform);
            AcceptButton.Shortcut = focusElsewhere ? Key.None : Key.Enter;
        }
    }

    private static void Open(string what, string? link)
    {
        if (string.IsNullOrWhiteSpace(link))
        {
            SharedUtils.ShowMessage_AW($"The {what} link is not available.");
            return;
        }
        // Refuses, with a warning, anything that is not an http or https address.
        Application.OpenURL(link);
    }

    private AW_PrivacyConsent? RequireOwner()
    {
        if (_Privacy is null)
        {
            Log.Error("The consent dialogue has no AW_PrivacyConsent to report to.");
        }
        return _Privacy;
    }
}
