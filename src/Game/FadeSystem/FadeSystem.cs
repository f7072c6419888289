using Engine;
using OrvoWorks.Shared;

/// <summary>Callback raised when a fade-out has covered the screen.</summary>
public delegate void onSceneLoaded();

/// <summary>
/// The single scene fader: darkens the screen, changes the scene while it is covered, and
/// uncovers it again. Every change of scene in the game goes through it.
/// </summary>
public sealed class FadeSystem : Component
{
    private static readonly SingleInstance<FadeSystem> s_single = new();

    public static FadeSystem? Instance => s_single.Current;

    public Animator? fadeAnim;

    public string? SceneName;

    public onSceneLoaded? OnSceneLoaded;

    protected override void Awake()
    {
        if (!s_single.Claim(this))
        {
            return;
        }
        InitializeFade();
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy() => s_single.Release(this);

    public void InitializeFade()
    {
        var path = SharedUtils.GameOrientation switch
        {
            Orientation.Landscape => "OrvoWorks/FadeSystem/Fader (Landscape)",
            Orientation.Portrait => "OrvoWorks/FadeSystem/Fader (Portrait)",
            _ => null,
        };
        if (path is not null)
        {
            var overlay = Resources.Load<Template>(path);
            if (overlay is null)
            {
                Log.Error($"The fader overlay '{path}' is missing from the resources.");
            }
            else
            {
                overlay.Instantiate(parent: Transform);
            }
        }
        fadeAnim = GetComponentInChildren<Animator>(includeInactive: true);
    }

    public void LoadScene(string? sceneName)
    {
        fadeAnim?.SetTrigger("FadeOut");
        // Null keeps whatever SceneName already holds; if that is null too, the screen fades out
        // and in without a load.
        if (sceneName is not null)
        {
            SceneName = sceneName;
        }
        OnSceneLoaded += OnLoadSceneCompleted;
    }

    private void OnLoadSceneCompleted()
    {
        if (SceneName is not null)
        {
            SceneManager.LoadScene(SceneName);
        }
        // Left subscribed, the handler would run again on the next fade-out.
        OnSceneLoaded -= OnLoadSceneCompleted;
        SceneName = null;
        fadeAnim?.SetTrigger("FadeIn");
    }

}
