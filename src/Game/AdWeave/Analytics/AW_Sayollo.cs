using Engine;
using OrvoWorks.Shared;

namespace OrvoWorks.AdWeave;

/// <summary>
/// Pop-up hook of an in-game offer service that this project does not run: no pop-up is ever
/// shown, but pausing and resuming behave as the service expects of the game.
/// </summary>
public sealed class AW_Sayollo : Component
{
    public delegate void PopupEvent();

    public static event PopupEvent? OnPopupOpened;

    public static event PopupEvent? OnPopupClosed;

    public string? gameId;

    public bool ShowGcomPopup(string sceneName) => false;

    public void UnregisterGcomEvents()
    {
    }

    public void PauseGame()
    {
        SharedUtils.ShowMessage_AW("Sayollo Gcom Popup Displayed !");
        OnPopupOpened?.Invoke();
        Time.TimeScale = 0.00001f;
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        OnPopupClosed?.Invoke();
        SharedUtils.ShowMessage_AW("Sayollo Gcom Popup Closed !");
    }

    protected override void OnDisable() => UnregisterGcomEvents();

    static AW_Sayollo() => EngineRuntime.RegisterStaticReset(ResetEvents);

    internal static void ResetEvents()
    {
        OnPopupOpened = null;
        OnPopupClosed = null;
    }
}
