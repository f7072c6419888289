using Engine;

/// <summary>Sits on the fader overlay; its fade-out animation calls <see cref="OnFadeCompleted"/> when the screen is covered.</summary>
public sealed class FadeEvents : Component
{
    public void OnFadeCompleted()
    {
        var fader = FadeSystem.Instance;
        fader?.OnSceneLoaded?.Invoke();
    }
}
