using Engine;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Stagecraft;

/// <summary>Callback raised when the game has been initialised.</summary>
public delegate void onGameInitialized();

/// <summary>
/// The one object that lives for the whole run and carries what the scenes hand to each other:
/// the chosen level, player and mode, the scene hand-over fields, the state of the running game,
/// the objectives left, the timed-advertisement counters and the level controller.
/// </summary>
public sealed class GameManager
{
    private static GameManager? instance;

    /// <summary>Screen controllers add their initialisation here before calling <see cref="InitializeGame"/>.</summary>
    public onGameInitialized? OnGameInitialized;

    public int CurrentLevel;
    public int CurrentPlayer;
    public int Objectives;
    public bool CalculateAdTime;
    public bool InGame_;
    public float AdTimerValue;
    public Scenes SessionStartScene;
    public Scenes NextSceneToLoad;
    public GameMode CurrentGameMode;
    public GameState CurrentGameState;
    public STG_GameController? GC;

    private GameManager()
    {
        OnGameInitialized = null;
        CurrentLevel = 1;
        CurrentPlayer = 1;
        Objectives = 1;
        CalculateAdTime = true;
        InGame_ = false;
        AdTimerValue = 0f;
        SessionStartScene = Scenes.GamePlay;
        NextSceneToLoad = Scenes.SplashScreen;
        CurrentGameMode = GameMode.LevelMode;
        CurrentGameState = GameState.None;
        GC = null;
        CreateGameObjects();
    }

    /// <summary>The single instance, created on first access.</summary>
    public static GameManager Instance
    {
        get
        {
            if (instance is null)
            {
                // Stored only once the constructor has returned.
                var made = new GameManager();
                instance = made;
            }
            return instance;
        }
    }

    /// <summary>True once the game manager exists; reading it creates nothing.</summary>
    internal static bool Exists => instance is not null;

    public void CreateGameObjects()
    {
        STGSettings.OverrideSharedData();
        var fader = new SceneObject("FadeSystem");
        fader.AddComponent<FadeSystem>();
        if (SceneObject.FindObjectOfType<global::AdWeave>(includeInactive: true) is null)
        {
            var adWeave = new SceneObject("AdWeave");
            adWeave.AddComponent<global::AdWeave>();
        }
    }

    public void InitializeGame()
    {
        if (SaveData.Instance is null)
        {
            SaveData.Instance = new SaveData();
            STG_SaveSystem.LoadProgress();
        }
        OnGameInitialized?.Invoke();
    }

    public bool IsSFXControllerAvailable() => STG_SFXController.Instance is { Alive: true };

    public void InitializeGC()
    {
        var obj = SceneObject.FindWithTag("GameController");
        GC = obj?.GetComponent<STG_GameController>();
        if (GC is null)
        {
            Log.Error("No scene object with the tag \"GameController\" carries a level controller.");
        }
    }

    public void ObjectiveComplete()
    {
        if (Objectives > 0)
        {
            Objectives--;
        }
        else if (Objectives < 0)
        {
            return;
        }
        RequireGC()?.CheckLevelStatus(0);
    }

    public void GameLoose(int reasonIndex)
    {
        if (CurrentGameState == GameState.GameLoose)
        {
            Log.Warning("Game loose is being called multiple times !");
            return;
        }
        CurrentGameState = GameState.GameLoose;
        RequireGC()?.CheckLevelStatus(reasonIndex);
    }

    public void SwitchPlayer(int index, bool active) => RequireGC()?.SwitchPlayer(index, active);

    public void PauseTimer() => CurrentGameState = GameState.GamePaused;

    public void ResumeTimer() => CurrentGameState = GameState.GameResumed;

    /// <summary>The level controller; outside a gameplay scene there is none, which is logged rather than thrown.</summary>
    private STG_GameController? RequireGC()
    {
        if (GC is null || !GC.Alive)
        {
            Log.Error("No level controller: this call belongs in a gameplay scene after its controller has initialised.");
            return null;
        }
        return GC;
    }

    static GameManager() => EngineRuntime.RegisterStaticReset(ResetInstance);

    internal static void ResetInstance() => instance = null;
}
