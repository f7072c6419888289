using Engine;

/// <summary>
/// The mediation layer's single persistent object. Wraps the ad-mediation SDK, fronts the house-ad
/// service and starts consent and analytics; a later duplicate destroys itself.
/// </summary>
public sealed partial class AdWeave : Component
{
    public static AdWeave? Instance { get; private set; }

    public bool IsInitialized;
    public bool IsCrosspromoInitialized;
    public bool ConsentGiven;
    public int ImpressionCount;

    protected override void Awake()
    {
        if (Instance is { Alive: true } && Instance != this)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetInstance() => Instance = null;
}
