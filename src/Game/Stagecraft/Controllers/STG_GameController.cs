using System.Collections;
using System.Globalization;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// The gameplay scene's level controller: picks the level and player from the game manager,
/// keeps only that level's objects, places the player and items, runs the objectives, the shift
/// clock and the timed gameplay advertisement, and ends the level with a win or a loss, its
/// rewards, the saved level counter and the end panels. Buttons of the gameplay screen are bound
/// to its public operations.
/// </summary>
public sealed class STG_GameController : Component
{
    private static readonly SingleInstance<STG_GameController> s_single = new();

    public static STG_GameController? Instance => s_single.Current;

    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.GamePlay;
    public bool EnableLoadingScreen;
    public GameMode ModeType;
    /// <summary>
    /// 1-based. Read when the session starts directly in the gameplay scene, and overwritten by
    /// InitializeLevel with the level that is really played.
    /// </summary>
    public int StartLevel = 1;
    public bool DebugStartPlayer;
    public int StartPlayer = 1;
    /// <summary>
    /// Length of the shift in game seconds, Minutes × 60 + Seconds of the level. IncreaseTime
    /// raises it during play, which moves the start of overtime and the time percentage used for
    /// rewards.
    /// </summary>
    public int LevelTime;
    public int TotalObjectives;
    /// <summary>
    /// Doubles as the 0-based index of the objective whose completion calls CheckLevelStatus runs
    /// next.
    /// </summary>
    public int CompletedObjectives;
    public int RemainingObjectives;
    public GamePlayUI Interface = new();
    public bool DeactivateOnStart;
    public PlayerAttributesGameplay[] Players = [];
    public bool EnableBriefing;
    public LevelData[] Levels = [];
    public bool EnableSurvivalBriefing;
    public LevelData? SurvivalLevel;
    public bool EnableReason;
    public GameOverReason[] Reasons = [];
    public float GameWinDelay;
    public float GameLooseDelay;
    public int RateCounter;
    /// <summary>
    /// The value given here lasts until InitializeScene replaces it with the one from the settings.
    /// </summary>
    public int PlayableLevels = 10;
    /// <summary>
    /// 1-based position in Levels; it stays 0 when no levels are defined, and LevelAt then returns
    /// null.
    /// </summary>
    public int currentLevel;
    /// <summary>
    /// 1-based, while PlayerSpawn.PlayerIndex is 0-based, hence the + 1 wherever this is derived
    /// from a level's primary player.
    /// </summary>
    public int currentPlayer;
    public int minutes;
    public int seconds;
    public string? currentTime;
    public int Rewardamount;
    /// <summary>
    /// Number of objectives activated so far: the next one is at this index and the active one at
    /// this index minus 1.
    /// </summary>
    public int ObjectiveMarkerCount;
    public SceneObject? MainPlayer;
    public Scenes CurrentScene = Scenes.SplashScreen;
    /// <summary>
    /// Latch set by BeginLeaving and not reset in this class, so one controller starts one scene
    /// change at most.
    /// </summary>
    public bool StartLoadNextScene;
    /// <summary>
    /// True while a between-duty advertisement sequence is running; TaskComplete and TaskFail start
    /// no second one meanwhile.
    /// </summary>
    public bool ShowTaskAd;
    /// <summary>
    /// Gate for the advertisement counter: off while the game is paused and once the level's end
    /// routine has run its first steps.
    /// </summary>
    public bool InGamePlay = true;
    public SceneObject? AdsLoadPanel;
    public int reward;
    public float TimePerct;

    // The shift clock. GameTimer shows the time of day on the shift rather than a countdown: the
    // shift starts at ShiftStartMinuteOfDay and every game second of play is ClockMinutesPerSecond
    // minutes of the day, so a level of LevelTime seconds is a shift of LevelTime × ClockMinutesPerSecond
    // minutes (480 s at one minute a second: 08:00 to 16:00). The clock stands while game time is
    // held (pause, settings, a brief, a tutorial tip, an advertisement on screen). Past the shift's
    // end it counts the overtime ("+0:12") in OvertimeColor instead of running on into the night;
    // running late loses nothing, the duties decide the shift. The display values minutes/seconds
    // then hold hours/minutes of the day, or of the overtime.
    public int ShiftStartMinuteOfDay = 8 * 60;
    public int ClockMinutesPerSecond = 1;
    public Color OvertimeColor = Color.FromHex("#FF5A5F");

    /// <summary>Reason indices the level was checked with, in order, also those after its end.</summary>
    internal readonly List<int> CheckedReasons = new();

    private int _clockTicks;
    private bool _clockShown;
    private Color? _clockColor;
    private bool _levelEnded;
    private bool _levelWon;
    private Routine? _gameplayAdNotice;

    private static GameManager GM => GameManager.Instance;

    /// <summary>The level has been won or lost; its end routine has started.</summary>
    public bool LevelEnded => _levelEnded;

    /// <summary>
    /// Game time is held: the player has paused the game (the pause screen, the settings, a
    /// brief), time crawls at the pause time scale, or a full-screen advertisement covers the
    /// game. Clocks that count drawn frames rather than game time stand still then, so that
    /// nothing is lost on a panel.
    /// </summary>
    public static bool GameTimeHeld =>
        GM.CurrentGameState == GameState.GamePaused || Time.TimeScale < STGSettings.GetDefaultTimeScale()
        || global::AdWeave.Instance is { Alive: true } adWeave && adWeave.IsFullScreenAdShowing;

    /// <summary>Minutes of the shift clock that have run (held time not counted).</summary>
    public int ShiftMinutesRun => _clockTicks * ClockMinutesPerSecond;

    /// <summary>The shift's planned length on its clock, minutes (IncreaseTime lengthens it).</summary>
    public int ShiftMinutes => LevelTime * ClockMinutesPerSecond;

    /// <summary>The shift clock has run past the shift's end.</summary>
    public bool Overtime => ShiftMinutesRun > ShiftMinutes;

    // ---- start-up --------------------------------------------------------------------------

    protected override void Awake()
    {
        s_single.Claim(this, LaterInstance.Kept);
        GM.OnGameInitialized += InitializeController;
        GM.InitializeGame();
    }

    protected override void OnDestroy()
    {
        STG_GameSettings.OnGameSettingsClosed -= CloseSettings;
        s_single.Release(this);
    }

    private void InitializeController()
    {
        // Unsubscribed first, so a later initialization event does not set the scene up a second
        // time.
        GM.OnGameInitialized -= InitializeController;
        GM.InitializeGC();
        InitializeScene();
        InitializeLevel();
        // Hides the control groups and, if asked, the characters; it has to precede SpawnPlayers,
        // which switches the chosen one on again.
        InitializePlayers();
        SpawnPlayers();
        // A session begun in this scene takes its mode from the inspector field; otherwise the
        // mode already held by the manager stands.
        if (GM.SessionStartScene == Scenes.GamePlay)
        {
            GM.CurrentGameMode = ModeType;
        }
        switch (GM.CurrentGameMode)
        {
            case GameMode.SurvivalMode:
                ActivateSurvivalMode();
                break;
            case GameMode.LevelMode:
                SetupCurrentLevel();
                ActivateCurrentLevel();
                break;
        }
        AdsManager.LevelStartEvent(currentLevel);
    }

    private void InitializeScene()
    {
        Time.TimeScale = STGSettings.GetDefaultTimeScale();
        ShowGameplayBanner();
        GM.CurrentGameState = GameState.None;
        CurrentScene = Scenes.GamePlay;
        PlayableLevels = STGSettings.GetPlayableLevels();
        AudioListener.Pause = false;
        Hide(Interface.PauseScreen);
        Hide(Interface.LevelBrief);
        Hide(Interface.LevelFailed);
        Hide(Interface.LevelComplete);
        Hide(Interface.GameComplete);
        Hide(Interface.RewardsPanel);
        Hide(Interface.GameTimer);
        Hide(Interface.ReasonPanel);
    }

    private void InitializeLevel()
    {
        DebugStartPlayer = false;
        // Leaving here keeps currentLevel at 0 and the manager's level untouched; the later steps
        // then find no level and stop by their own null checks.
        if (Levels.Length == 0)
        {
            Log.Error("You have not defined any levels in the editor!");
            return;
        }
        // Switches off the level roots first; the activation step later turns on the one that is
        // played.
        foreach (var level in Levels)
        {
            level?.LevelObject?.SetActive(false);
        }
        SurvivalLevel?.LevelObject?.SetActive(false);

        // Chooses level and player by where the session began: the manager's choice after player
        // selection, the inspector's StartLevel in a direct start, level 1 otherwise. For example,
        // a direct start with StartLevel 3, whose primary PlayerIndex is 1, gives currentLevel 3
        // and currentPlayer 2.
        switch (GM.SessionStartScene)
        {
            case Scenes.PlayerSelection:
                currentLevel = GM.CurrentLevel;
                currentPlayer = GM.CurrentPlayer;
                break;
            case Scenes.GamePlay:
                currentLevel = StartLevel;
                currentPlayer = PrimaryIndexOf(LevelAt(StartLevel)) + 1;
                break;
            default:
                currentLevel = 1;
                currentPlayer = PrimaryIndexOf(Levels[0]) + 1;
                break;
        }
        if (LevelAt(currentLevel) is null)
        {
            // An index outside the table is never read: the scene plays its first level instead.
            Log.Error("Level->" + currentLevel + " has not been defined in the inspector !");
            currentLevel = 1;
            // A player picked in the selection scene is kept even though the level fell back to
            // the first; otherwise the player follows from level 1.
            if (GM.SessionStartScene != Scenes.PlayerSelection)
            {
                currentPlayer = PrimaryIndexOf(Levels[0]) + 1;
            }
        }
        // Written back so that the manager and the inspector fields agree with the level actually
        // used after a fallback.
        GM.CurrentLevel = currentLevel;
        StartLevel = currentLevel;
        StartPlayer = currentPlayer;
    }

    private void InitializePlayers()
    {
        if (Players.Length == 0)
        {
            Log.Error("No Players have been assigned in the inspector !");
            return;
        }
        foreach (var player in Players)
        {
            // With the flag off, the characters stay as the scene has them. The control groups are
            // hidden in both cases until SwitchControls shows one.
            if (DeactivateOnStart)
            {
                player?.PlayerObject?.SetActive(false);
            }
            SetControls(player?.PlayerControls, false);
        }
    }

    private void SpawnPlayers()
    {
        var n = Players.Length;
        if (n == 0)
        {
            return;
        }
        // currentPlayer may come from the manager, so it is checked against this scene's table. A
        // bad value is logged and nobody is placed or activated.
        if (currentPlayer > n || currentPlayer < 1)
        {
            Log.Error("Player->" + currentPlayer + " has not been assigned in the inspector !");
            return;
        }
        var level = LevelAt(currentLevel);
        if (level is null)
        {
            return;
        }
        // The level's own primary index must also exist in Players, even when another character
        // was chosen; otherwise nobody is placed.
        var p = PrimaryIndexOf(level);
        if (p < 0 || p >= n)
        {
            return;
        }
        // Outside level mode the spawn points come from the survival level, although the entry in
        // Levels still had to pass the checks above.
        var l = IsSurvivalMode() ? SurvivalLevel : level;
        if (l is null)
        {
            return;
        }
        // The chosen character may differ from the level's primary player; it still starts at the
        // primary's spawn point.
        if (Players[currentPlayer - 1]?.PlayerObject is { } chosen && l.PrimaryPlayer?.SpawnPoint is { } spawn)
        {
            SetObjectPosition(chosen, spawn);
        }
        // Comes after the placement, so the character becomes active at its spawn point and not
        // where the scene had it.
        SwitchPlayer(currentPlayer, true);

        if (!l.EnableSecondaryPlayers)
        {
            return;
        }
        var secondary = l.SecondaryPlayers ?? [];
        if (secondary.Length == 0)
        {
            Log.Warning("You have not specified any secondary players for Level->" + currentLevel);
            return;
        }
        var primary = PrimaryIndexOf(l);
        foreach (var s in secondary)
        {
            if (s is null)
            {
                continue;
            }
            // Both sides are 0-based. A secondary entry that repeats the level's primary is logged
            // and not moved, so it cannot override the primary's spawn point.
            if (s.PlayerIndex == primary)
            {
                Log.Error("Secondary player at Index->" + s.PlayerIndex + " already specified as primary !");
            }
            else if (s.PlayerIndex >= 0 && s.PlayerIndex < n)
            {
                // Secondary characters are positioned here but not activated; whether they are
                // visible depends on DeactivateOnStart and later calls to SwitchPlayer.
                if (Players[s.PlayerIndex]?.PlayerObject is { } obj && s.SpawnPoint is { } at)
                {
                    SetObjectPosition(obj, at);
                }
            }
            else
            {
                Log.Error("Player at Index->" + s.PlayerIndex + " has not been assigned in the inspector !");
            }
        }
    }

    private void SetupCurrentLevel()
    {
        var level = LevelAt(currentLevel);
        if (level is null)
        {
            return;
        }
        var objectives = level.Objectives ?? [];
        if (objectives.Length == 0)
        {
            Log.Error("No Objectives have been defined in the inspector !");
        }
        else
        {
            // k runs from 1 so that the warning counts objectives as a designer does. Markers go
            // off here because ActivateObjective turns them on one at a time.
            for (var k = 1; k <= objectives.Length; k++)
            {
                objectives[k - 1]?.ObjectiveMarker?.SetActive(false);
                if (string.IsNullOrEmpty(objectives[k - 1]?.Instruction))
                {
                    Log.Warning("Please write insctruction for Level->" + currentLevel + " Objective->" + k + " in the inspector !");
                }
            }
        }
        // Runs while the level root is still inactive, so the items are in place by the time
        // ActivateCurrentLevel shows the level.
        PlaceItems(level);
        if (level.EnableRewards && (level.LevelRewards ?? []).Length == 0)
        {
            Log.Error("No Rewards have been defined in the inspector !");
        }
    }

    private void ActivateCurrentLevel()
    {
        // Must run after SpawnPlayers: the loop destroys the parents of the primary spawn points,
        // for the played level as well, and those transforms are no longer usable afterwards.
        for (var i = 0; i < Levels.Length; i++)
        {
            var level = Levels[i];
            if (level is null)
            {
                continue;
            }
            if (i == currentLevel - 1)
            {
                level.LevelObject?.SetActive(true);
            }
            else
            {
                SceneObject.Destroy(level.LevelObject);
            }
            // The spawn markers go once the player has been placed.
            if (level.PrimaryPlayer?.SpawnPoint?.Parent is { } marker)
            {
                SceneObject.Destroy(marker.SceneObject);
            }
        }
        var current = LevelAt(currentLevel);
        if (current is null)
        {
            return;
        }
        // Has to precede the first ActivateObjective, because it sets CompletedObjectives to 0 and
        // ObjectiveInstruction tests that value to decide whether to open the brief.
        StartObjectivesAndTimer(current);
        if ((current.Objectives ?? []).Length > 0)
        {
            ActivateObjective();
        }
    }

    private void ActivateSurvivalMode()
    {
        // With reasons off, a lost survival game skips the reason panel in CheckLevelStatus.
        EnableReason = false;
        // The text's parent is switched off, not just the text, since survival play activates no
        // objectives and the surrounding panel would stay empty.
        if (Interface.ObjectiveText?.SceneObject.Transform.Parent is { } objectivePanel)
        {
            objectivePanel.SceneObject.SetActive(false);
        }
        var survival = SurvivalLevel;
        if (survival is null)
        {
            Log.Error("No survival level has been defined in the inspector !");
            return;
        }
        // Sets the counters from the survival level, so its objective count decides when
        // CheckLevelStatus finds a win.
        StartObjectivesAndTimer(survival);
        // Destroys the scene objects of the ordinary levels; the LevelData entries themselves
        // remain and LevelAt can still return them.
        foreach (var level in Levels)
        {
            SceneObject.Destroy(level?.LevelObject);
        }
        survival.LevelObject?.SetActive(true);
        PlaceItems(survival);
        if (EnableSurvivalBriefing)
        {
            SetText(Interface.BriefingText, survival.LevelBrief);
            Show(Interface.LevelBrief);
            // Time stays at the pause scale until HideLevelBrief restores it and marks the game as
            // resumed.
            Time.TimeScale = STGSettings.GetPauseTimeScale();
            GM.CurrentGameState = GameState.GamePaused;
        }
    }

    /// <summary>Objective counters, level time and the shift clock of the level that is played.</summary>
    private void StartObjectivesAndTimer(LevelData level)
    {
        TotalObjectives = RemainingObjectives = (level.Objectives ?? []).Length;
        CompletedObjectives = 0;
        // The manager's count is what CheckLevelStatus decides by, and this class sets it just
        // here. Code that finishes an objective lowers it before it calls CheckLevelStatus. A
        // level without objectives starts at 0, so its first status call wins unless the state is
        // GameLoose.
        GM.Objectives = TotalObjectives;
        // 8 minutes and 0 seconds give 480, which the clock treats as 480 steps before overtime.
        LevelTime = level.Minutes * 60 + level.Seconds;
        if (level.EnableTimer)
        {
            minutes = level.Minutes;
            seconds = level.Seconds;
            currentTime = FormatClock(minutes, seconds);
            SetText(Interface.TimerText, currentTime);
            // From now on: the first step runs within this frame, so the clock face is never seen
            // showing the level's length instead of the time of day.
            InvokeRepeating(nameof(GameTimer), 0f, 1f);
        }
        else
        {
            Hide(Interface.GameTimer);
        }
    }

    protected override void Start()
    {
        // Music only when none plays: the loading screen's cross-fade to the gameplay music clears
        // the started flag, and starting the menu music then would replace the gameplay music.
        if (GM.IsSFXControllerAvailable() && STG_SFXController.Instance!.BGAudioSource is not { IsPlaying: true })
        {
            STG_SFXController.Instance.PlayMusicLoop(SoundType.MenusMusic);
        }
        // A player's build shows no frame rate; a tester's does.
        if (SceneObject.FindObjectOfType<FrameRateCounter>(includeInactive: true) is { } frameRate)
        {
            frameRate.Display = STGSettings.GetProjectStage() == Stage.PRODUCTION ? FrameRateDisplay.Off : FrameRateDisplay.Normal;
        }
        AdsManager.SceneLoadEvent(CurrentScene.ToString());
        GM.CalculateAdTime = true;
        InGamePlay = true;
        InvokeRepeating(nameof(ShowGamePlayAdCall), 1f, 1f);
    }

    // ---- players -----------------------------------------------------------------------------

    public void SwitchPlayer(int PlayerIndex, bool DisableCurrentPlayer)
    {
        if (PlayerIndex > Players.Length || PlayerIndex < 1)
        {
            Log.Error("Player at index-> " + PlayerIndex + " does not exist !");
            return;
        }
        // MainPlayer is still null at the first call from SpawnPlayers, so nothing is switched off
        // then. Passing false leaves the previous character active beside the new one.
        if (MainPlayer is not null && DisableCurrentPlayer)
        {
            MainPlayer.SetActive(false);
        }
        // Goes by currentPlayer and not by PlayerIndex, so a caller that wants the new character's
        // controls sets currentPlayer before this call.
        SwitchControls();
        ActivatePlayer(PlayerIndex);
    }

    public void ActivatePlayer(int PlayerIndex)
    {
        if (PlayerIndex < 1 || PlayerIndex > Players.Length)
        {
            return;
        }
        // An empty table entry makes MainPlayer null, and the next switch then has nothing to
        // switch off.
        MainPlayer = Players[PlayerIndex - 1]?.PlayerObject;
        MainPlayer?.SetActive(true);
    }

    public void DeactivatePlayer(int PlayerIndex, bool isActive)
    {
        if (isActive)
        {
            MainPlayer?.SetActive(false);
        }
    }

    public void SwitchControls()
    {
        // The groups are hidden first, so that afterwards one group at most is visible and takes
        // input.
        foreach (var player in Players)
        {
            SetControls(player?.PlayerControls, false);
        }
        if (currentPlayer >= 1 && currentPlayer <= Players.Length && Players[currentPlayer - 1] is { } current)
        {
            current.PlayerObject?.SetActive(true);
            SetControls(current.PlayerControls, true);
        }
    }

    public void SetObjectPosition(SceneObject target, Transform place) =>
        target.Transform.SetPositionAndRotation(place.Position, place.Rotation);

    /// <summary>
    /// Adds 30 game seconds, which is 30 clock minutes at one minute a second.
    /// </summary>
    public void IncreaseTime() => LevelTime += 30;

    // ---- objectives and the level's outcome ------------------------------------------------

    public void CheckLevelStatus(int ReasonIndex)
    {
        // The outcome is read from the manager, which the caller sets first: GameLoose for a loss,
        // or a lowered Objectives count for progress. With two objectives, a call at count 1
        // completes index 0 and activates the next; a call at count 0 completes index 1 and wins.
        // ReasonIndex affects just the reason panel of a loss.
        CheckedReasons.Add(ReasonIndex);
        if (_levelEnded)
        {
            // One outcome per level: a late loss or a repeated win changes nothing (a loss after a
            // win has already made the game manager's state GameLoose; the win stands).
            if (_levelWon && GM.CurrentGameState == GameState.GameLoose)
            {
                GM.CurrentGameState = GameState.GameWin;
            }
            Log.Warning("The level has already ended: CheckLevelStatus(" + ReasonIndex + ") is ignored !");
            return;
        }
        var objectives = ObjectivesOfMode();
        if (CompletedObjectives != TotalObjectives)
        {
            // The designer's calls run before the state and count are tested below, so whatever
            // they change in the manager already counts for this call. The index check covers
            // counters that other code may have altered, since these fields are public.
            if (CompletedObjectives >= 0 && CompletedObjectives < objectives.Length)
            {
                objectives[CompletedObjectives]?.OnObjectiveComplete?.Invoke();
            }
            CompletedObjectives++;
        }

        // Tested before the objective count, so a loss wins over a count that has reached 0 in the
        // same call.
        if (GM.CurrentGameState == GameState.GameLoose)
        {
            _levelEnded = true;
            if (EnableReason)
            {
                SetGameOverReason(ReasonIndex);
            }
            if (GM.IsSFXControllerAvailable())
            {
                STG_SFXController.Instance!.StopMusicLoop();
                STG_SFXController.Instance.PlaySingleSFX(SoundType.LevelFailed);
            }
            StartRoutine(LevelStatusVerified());
            return;
        }
        // Objectives remain, so the level goes on: the counter is copied for readers of this class
        // and the next marker appears.
        if (GM.Objectives >= 1)
        {
            RemainingObjectives = GM.Objectives;
            NextObjective(objectives);
            return;
        }
        if (GM.Objectives == 0)
        {
            _levelEnded = true;
            _levelWon = true;
            // A won level says so: the readers of the state (the time-scale restore after a
            // gameplay advertisement, the interval advertisement) then leave the end screen alone.
            GM.CurrentGameState = GameState.GameWin;
            RemainingObjectives = 0;
            // With the objectives used up, this switches the last marker off and activates nothing
            // new.
            NextObjective(objectives);
            if (LevelOfMode()?.EnableRewards == true)
            {
                // Credits the rewards before the end routine is started, because that routine
                // saves the progress.
                GiveRewards();
            }
            if (GM.IsSFXControllerAvailable())
            {
                STG_SFXController.Instance!.StopMusicLoop();
                STG_SFXController.Instance.PlaySingleSFX(SoundType.LevelComplete);
            }
            StartRoutine(LevelStatusVerified());
        }
    }

    private void NextObjective(ObjectivesInfo?[] objectives)
    {
        if (objectives.Length == 0)
        {
            Log.Warning("No Objectives have been defined in the inspector !");
        }
        else if (!IsSurvivalMode())
        {
            // Survival play activates no objective, so it moves no markers either.
            ActivateObjective();
        }
    }

    private void ActivateObjective()
    {
        // Needs at least one objective, which both callers check. With two objectives: count 0
        // shows marker 0, count 1 hides it and shows marker 1, and count 2 hides marker 1 and
        // returns, leaving the count at 2.
        var objectives = LevelAt(currentLevel)?.Objectives ?? [];
        var k = ObjectiveMarkerCount;
        if (k > objectives.Length)
        {
            return;
        }
        if (k > 0)
        {
            objectives[k - 1]?.ObjectiveMarker?.SetActive(false);
            if (k == objectives.Length)
            {
                return;
            }
        }
        objectives[k]?.ObjectiveMarker?.SetActive(true);
        ObjectiveInstruction();
    }

    private void ObjectiveInstruction()
    {
        ObjectiveMarkerCount++;
        // CompletedObjectives is 0 for the level's first objective, so the brief opens once at the
        // start and not between objectives. The game stays paused until HideLevelBrief.
        if (EnableBriefing && CompletedObjectives == 0)
        {
            SetText(Interface.BriefingText, LevelAt(currentLevel)?.LevelBrief);
            Show(Interface.LevelBrief);
            Time.TimeScale = STGSettings.GetPauseTimeScale();
            GM.CurrentGameState = GameState.GamePaused;
        }
    }

    private void SetGameOverReason(int reasonIndex)
    {
        // An index outside the table or an empty entry is logged, and the panel stays hidden while
        // the loss itself goes on.
        if (reasonIndex >= 0 && reasonIndex < Reasons.Length && Reasons[reasonIndex] is { } reason)
        {
            if (Interface.ReasonIcon is { } icon)
            {
                icon.Texture = reason.Icon;
            }
            SetText(Interface.ReasonText, reason.Reason);
            Show(Interface.ReasonPanel);
        }
        else
        {
            Log.Error("Game over reason for index " + reasonIndex + " does not exist !");
        }
    }

    private IEnumerator LevelStatusVerified()
    {
        CancelInvoke();
        EndGameplayAdNotice();
        var lost = GM.CurrentGameState == GameState.GameLoose;
        if (lost)
        {
            InGamePlay = false;
            yield return new WaitForSeconds(GameLooseDelay);
            Show(Interface.LevelFailed);
            AdsManager.LevelFailedEvent(currentLevel);
            GM.CalculateAdTime = false;
            GM.AdTimerValue = 0;
            yield return new WaitForSeconds(1f);
            AdsManager.ShowAds(PlacementNames.LevelFailed);
        }
        else
        {
            UpdateLevel();
            InGamePlay = false;
            yield return new WaitForSeconds(GameWinDelay);
            // The last day ends the game: its own panel takes the place of the day's.
            Show(IsLastPlayableDay() ? Interface.GameComplete : Interface.LevelComplete);
            AdsManager.LevelCompletedEvent(currentLevel);
            GM.CalculateAdTime = false;
            GM.AdTimerValue = 0;
            yield return new WaitForSeconds(1f);
            AdsManager.ShowAds(PlacementNames.LevelComplete);
        }

        switch (GM.CurrentGameMode)
        {
            case GameMode.LevelMode:
                SetShown(Interface.RewardsPanel, LevelAt(currentLevel)?.EnableRewards == true && !lost);
                yield return new WaitForSeconds(0.5f);
                break;
            case GameMode.SurvivalMode:
                Hide(Interface.GameComplete);
                Show(Interface.LevelComplete);
                GM.CalculateAdTime = false;
                GM.AdTimerValue = 0;
                yield return new WaitForSeconds(1f);
                AdsManager.ShowAds(PlacementNames.LevelComplete);
                SetShown(Interface.RewardsPanel, SurvivalLevel?.EnableRewards == true);
                yield return new WaitForSeconds(0.5f);
                break;
            default:
                yield return new WaitForSeconds(0.5f);
                break;
        }
        Time.TimeScale = STGSettings.Instance.PauseTimeScale;
    }

    /// <summary>
    /// With PlayableLevels 10 this holds for currentLevel 10 in level mode. If no GameComplete
    /// panel is assigned it is false, so the ordinary LevelComplete panel is shown instead of
    /// nothing.
    /// </summary>
    private bool IsLastPlayableDay() => GM.CurrentGameMode == GameMode.LevelMode && currentLevel == PlayableLevels && Interface.GameComplete is not null;

    private void GiveRewards()
    {
        var survival = IsSurvivalMode();
        var rewards = LevelOfMode()?.LevelRewards ?? [];
        if (rewards.Length == 0)
        {
            Log.Error(survival
                ? "No rewards have been defined in the inspector for Survival Level !"
                : "No rewards have been defined in the inspector for Level: " + currentLevel + " !");
            return;
        }
        var texts = Interface.RewardsText ?? [];
        for (var i = 0; i < rewards.Length; i++)
        {
            // Rewards and text fields are matched by index. A reward without a text field is
            // logged but still credited below; just its display is missing.
            Rewardamount = CalculateRewardAmount(i);
            if (i < texts.Length && texts[i] is { } text)
            {
                text.Content = Rewardamount.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                Log.Error("No rewards text has been assigned in the inspector for Reward # " + i + " !");
            }
            var type = rewards[i]?.RewardType ?? CurrencyTypes.Coins;
            SaveRewards(type, Rewardamount);
            Log.Info("Reward # " + i + "-> " + Rewardamount + " " + type);
        }
    }

    private int CalculateRewardAmount(int index)
    {
        var level = LevelOfMode();
        var rewards = level?.LevelRewards ?? [];
        if (level is null || index < 0 || index >= rewards.Length)
        {
            return reward;
        }
        // The designed length, whereas LevelTime includes the seconds added by IncreaseTime. For a
        // level of 480 seconds, LevelTime 480 gives 100, 510 still gives 100 and 960 gives 200; a
        // level without a length gives 0 instead of dividing by zero.
        var total = level.Minutes * 60 + level.Seconds;
        // A whole-number division first: 100 per full level time that LevelTime holds.
        TimePerct = total == 0 ? 0 : LevelTime / total * 100;
        var t = (int)TimePerct;
        // Both bounds count and the loop does not stop at a match, so the last matching range
        // decides. At t = 100, a range 0 to 100 paying 50 followed by 100 to 200 paying 80 yields
        // 80.
        foreach (var condition in rewards[index]?.RewardConditions ?? [])
        {
            if (condition is not null && condition.MinMaxTime.X <= t && t <= condition.MinMaxTime.Y)
            {
                reward = condition.RewardAmount;
            }
        }
        return reward;
    }

    private static void SaveRewards(CurrencyTypes RewardType, int rewardAmount)
    {
        // Without save data nothing is credited, although the amount has already been shown on the
        // panel.
        var save = SaveData.Instance;
        if (save is null)
        {
            return;
        }
        switch (RewardType)
        {
            case CurrencyTypes.Coins:
                save.Coins += rewardAmount;
                break;
            case CurrencyTypes.Gems:
                // A reward that is shown is a reward that is paid: gems are credited like coins
                // (in memory; the level counter's save follows at once).
                save.Gems += rewardAmount;
                break;
        }
    }

    private static void UpdateLevel()
    {
        if (SaveData.Instance is null)
        {
            return;
        }
        // Adds one to the stored counter instead of copying currentLevel. The save that follows
        // comes after GiveRewards has credited its amounts.
        SaveData.Instance.Level += 1;
        STG_SaveSystem.SaveProgress();
    }

    // ---- the shift clock ----------------------------------------------------------------------

    /// <summary>One step of the shift clock, every game second while the level runs and time is not held.</summary>
    private void GameTimer()
    {
        // The first step shows the start of the shift; later steps advance only in play.
        if (_clockShown && GameTimeHeld)
        {
            return;
        }
        if (_clockShown)
        {
            _clockTicks++;
        }
        _clockShown = true;
        var run = ShiftMinutesRun;
        var shown = Overtime ? run - ShiftMinutes : ShiftStartMinuteOfDay + run;
        minutes = shown / 60;
        seconds = shown % 60;
        currentTime = ShiftClockAt(run);
        if (Interface.TimerText is { } text)
        {
            _clockColor ??= text.Color;
            text.Content = currentTime;
            text.Color = Overtime ? OvertimeColor : _clockColor.Value;
        }
    }

    /// <summary>The shift clock's face after <paramref name="minutesRun"/> minutes of the shift.</summary>
    public string ShiftClockAt(int minutesRun)
    {
        if (minutesRun > ShiftMinutes)
        {
            var over = minutesRun - ShiftMinutes;
            return string.Format(CultureInfo.InvariantCulture, "+{0}:{1:00}", over / 60, over % 60);
        }
        var minuteOfDay = ShiftStartMinuteOfDay + minutesRun;
        return FormatClock(minuteOfDay / 60, minuteOfDay % 60);
    }

    /// <summary>
    /// Two digits at least for both parts, independent of the device's culture: 9 and 5 give 09:05.
    /// </summary>
    private static string FormatClock(int first, int second) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", first, second);

    /// <summary>
    /// Shows the panel with the given number as plain text and starts no counting. The parameter
    /// hides the field of the same name, which stays unchanged, and a running shift clock
    /// overwrites the text at its next step.
    /// </summary>
    public void StartGameTimer(float currentTime)
    {
        Show(Interface.GameTimer);
        SetText(Interface.TimerText, currentTime.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// InitializeScene hides the timer panel and the clock steps just write the text, so the panel
    /// appears when this or StartGameTimer is called.
    /// </summary>
    public void EnableGameTimer() => Show(Interface.GameTimer);

    public void DisableGameTimer() => Hide(Interface.GameTimer);

    // ---- advertisements ------------------------------------------------------------------------

    /// <summary>
    /// The banner over the gameplay screen, where the project allows one; otherwise whatever
    /// banner the menus put up is taken down, so it never covers the HUD.
    /// </summary>
    private static void ShowGameplayBanner()
    {
        if (STGSettings.Instance.GameplayAds.BannerInGameplay)
        {
            AdsManager.ShowBanner(PlacementNames.MainMenu);
        }
        else
        {
            AdsManager.HideBanner();
        }
    }

    public void TaskComplete()
    {
        // While InGame_ is set, ShowGamePlayAdCall holds the timer at 0; clearing it lets free
        // play count again.
        if (GM.InGame_)
        {
            GM.InGame_ = false;
        }
        if (ShowTaskAd)
        {
            return;
        }
        StartRoutine(TaskCompleteCall());
        // Set after the start call, which is harmless because the routine clears the flag just
        // after its waits, about 5.2 game seconds later.
        ShowTaskAd = true;
    }

    /// <summary>
    /// Shares the ShowTaskAd lock with TaskComplete, so a failure right after a completion starts
    /// no second advertisement. InGame_ is left as it is.
    /// </summary>
    public void TaskFail()
    {
        if (ShowTaskAd)
        {
            return;
        }
        StartRoutine(TaskFailCall());
        ShowTaskAd = true;
    }

    private IEnumerator TaskCompleteCall() => BetweenDutyAd(PlacementNames.LevelComplete);

    private IEnumerator TaskFailCall() => BetweenDutyAd(PlacementNames.LevelFailed);

    private IEnumerator BetweenDutyAd(PlacementNames placement)
    {
        GM.CalculateAdTime = false;
        GM.AdTimerValue = 0;
        yield return new WaitForSeconds(0.2f);
        // A failed duty is told first: its card (which names the duty and why) is read and closed
        // before any advertisement covers the screen.
        if (placement == PlacementNames.LevelFailed)
        {
            yield return new WaitUntil(() => Interface.TaskFailed is not { ActiveInHierarchy: true } || _levelEnded);
        }
        // A level that ended meanwhile brings its own advertisement with its end panel.
        if (!_levelEnded && STGSettings.Instance.GameplayAds.BetweenDuties)
        {
            AdsManager.ShowAds(placement);
        }
        yield return new WaitForSeconds(5f);
        ShowTaskAd = false;
    }

    /// <summary>Counts free play towards the timed gameplay advertisement, once a game second.</summary>
    private void ShowGamePlayAdCall()
    {
        if (!STGSettings.Instance.GameplayAds.TimedGameplayAd)
        {
            return;
        }
        if (GM.CalculateAdTime && InGamePlay && !GM.InGame_)
        {
            GM.AdTimerValue += 1;
            if (GM.AdTimerValue != 60)
            {
                return;
            }
            if (global::AdWeave.Instance is { Alive: true } adWeave && adWeave.IsInterstitialAvailable())
            {
                GM.CalculateAdTime = false;
                _gameplayAdNotice = StartRoutine(ShowGameplayAd());
            }
            GM.AdTimerValue = 0;
        }
        else if (GM.InGame_)
        {
            GM.CalculateAdTime = true;
            GM.AdTimerValue = 0;
        }
    }

    private IEnumerator ShowGameplayAd()
    {
        Show(AdsLoadPanel);
        Time.TimeScale = STGSettings.Instance.PauseTimeScale;
        // Waits in real time because the line above has just put game time at the pause scale.
        yield return new WaitForSecondsRealtime(5f);
        Hide(AdsLoadPanel);
        // Unlike a bare restore, a game that was paused or ended meanwhile stays stopped.
        SetTimeScaleAfterGameplayAd();
        AdsManager.ShowAds(PlacementNames.LevelComplete);
    }

    /// <summary>
    /// A level that ends while the timed advertisement is being announced ends at its own pace:
    /// the announcement (and the slowed time that goes with it) gives way to the end screen, which
    /// brings its own advertisement. A player who has paused meanwhile stays paused.
    /// </summary>
    private void EndGameplayAdNotice()
    {
        if (_gameplayAdNotice is not { IsRunning: true } notice)
        {
            return;
        }
        StopRoutine(notice);
        _gameplayAdNotice = null;
        Hide(AdsLoadPanel);
        if (Interface.PauseScreen is not { ActiveInHierarchy: true })
        {
            Time.TimeScale = STGSettings.GetDefaultTimeScale();
        }
    }

    public void SetTimeScaleAfterGameplayAd()
    {
        // Read after the wait, not before it: a player who pauses during the five seconds leaves
        // GamePaused here, and the time scale is then not touched.
        var state = GM.CurrentGameState;
        if (state is not (GameState.GameLoose or GameState.GameWin or GameState.GamePaused))
        {
            Time.TimeScale = STGSettings.Instance.DefaultTimeScale;
        }
    }

    // ---- pause, settings, brief ------------------------------------------------------------------

    public void PauseGame()
    {
        ButtonPressedSFX();
        InGamePlay = false;
        AdsManager.ShowAds(PlacementNames.PauseScreen);
        ShowGameplayBanner();
        GM.CurrentGameState = GameState.GamePaused;
        Show(Interface.PauseScreen);
        if (GM.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PauseMusicLoop();
        }
        Time.TimeScale = STGSettings.GetPauseTimeScale();
    }

    public void ResumeGame()
    {
        InGamePlay = true;
        Time.TimeScale = STGSettings.GetDefaultTimeScale();
        ButtonPressedSFX();
        ShowGameplayBanner();
        GM.CurrentGameState = GameState.GameResumed;
        if (GM.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.ResumMusicLoop();
        }
        Hide(Interface.PauseScreen);
    }

    public void OpenSettings()
    {
        // Without a live settings panel the method returns before it touches music or state, so
        // the game does not end up paused with nothing to close.
        if (STG_GameSettings.Instance is not { Alive: true } settings)
        {
            SharedUtils.ShowMessage_STG("STG_GameSettings is not present in the scene or it is disabled: OpenSettings()");
            return;
        }
        if (GM.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PauseMusicLoop();
        }
        GM.CurrentGameState = GameState.GamePaused;
        // One subscription per controller, dropped when the panel closes and when the scene goes,
        // so the panel (which outlives the scene) never calls into a controller that is gone.
        STG_GameSettings.OnGameSettingsClosed -= CloseSettings;
        STG_GameSettings.OnGameSettingsClosed += CloseSettings;
        settings.OpenSettings(true);
    }

    private void CloseSettings()
    {
        STG_GameSettings.OnGameSettingsClosed -= CloseSettings;
        // The static event can still reach a controller that has been destroyed; its scene objects
        // must not be used then.
        if (!Alive)
        {
            return;
        }
        if (Interface.PauseScreen is { ActiveInHierarchy: true })
        {
            // Opened from the pause screen: back to it, still paused (the panel has just set the
            // default time scale).
            Time.TimeScale = STGSettings.GetPauseTimeScale();
            GM.CurrentGameState = GameState.GamePaused;
            return;
        }
        // Reached when the settings were opened during play: the music paused by OpenSettings
        // resumes and the state goes back to running.
        if (GM.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.ResumMusicLoop();
        }
        GM.CurrentGameState = GameState.GameResumed;
    }

    public void ShowLevelBrief()
    {
        Time.TimeScale = STGSettings.GetDefaultTimeScale();
        ButtonPressedSFX();
        GM.CurrentGameState = GameState.GamePaused;
        Show(Interface.LevelBrief);
    }

    /// <summary>
    /// Ends the pause that the opening brief began in ObjectiveInstruction or ActivateSurvivalMode.
    /// </summary>
    public void HideLevelBrief()
    {
        Time.TimeScale = STGSettings.GetDefaultTimeScale();
        ButtonPressedSFX();
        GM.CurrentGameState = GameState.GameResumed;
        Hide(Interface.LevelBrief);
    }

    // ---- leaving the scene -----------------------------------------------------------------------

    public void LoadCurrentLevel()
    {
        // Replays the level by loading this scene again; the manager's level number is left
        // unchanged.
        if (!BeginLeaving())
        {
            return;
        }
        if (EnableLoadingScreen)
        {
            ThroughLoadingScreen(CurrentScene);
        }
        else
        {
            Fade(SceneManager.GetActiveScene().Name);
        }
    }

    public void LoadNextLevel()
    {
        if (!BeginLeaving())
        {
            return;
        }
        GM.SessionStartScene = Scenes.LoadingScreen;
        switch (GM.CurrentGameMode)
        {
            // With PlayableLevels 10, winning level 9 raises the manager's number and goes to
            // NextScene, while level 10 falls through to the next case and returns to
            // PreviousScene, as survival play does.
            case GameMode.LevelMode when PlayableLevels != currentLevel:
                GM.CurrentLevel += 1;
                GoTo(NextScene);
                break;
            case GameMode.LevelMode:
            case GameMode.SurvivalMode:
                GoTo(PreviousScene);
                break;
        }
    }

    public void LoadPreviousLevel()
    {
        if (!BeginLeaving())
        {
            return;
        }
        GoTo(PreviousScene);
    }

    /// <summary>
    /// Gate for the three ways out of the scene. The first call stops pending routines, so no end
    /// panel or advertisement step runs during the change, and restores the time scale that a pause
    /// or end screen had lowered. Later calls get false, so a double press cannot raise the level
    /// number twice.
    /// </summary>
    private bool BeginLeaving()
    {
        if (StartLoadNextScene)
        {
            return false;
        }
        StopAllRoutines();
        Time.TimeScale = STGSettings.GetDefaultTimeScale();
        ButtonPressedSFX();
        StartLoadNextScene = true;
        return true;
    }

    private void GoTo(Scenes target)
    {
        if (EnableLoadingScreen)
        {
            ThroughLoadingScreen(target);
        }
        else
        {
            // Scenes are loaded by the name of the enum member, so a member and its scene must be
            // spelled alike.
            Fade(target.ToString());
        }
    }

    private static void ThroughLoadingScreen(Scenes target)
    {
        // The real target is stored before the load, because the scene loaded next is the loading
        // screen itself.
        GM.NextSceneToLoad = target;
        Fade(nameof(Scenes.LoadingScreen));
    }

    private static void Fade(string sceneName)
    {
        // Without a live fader the scene is loaded directly, so a missing fade does not block
        // leaving.
        if (FadeSystem.Instance is { Alive: true } fader)
        {
            fader.LoadScene(sceneName);
        }
        else
        {
            SceneManager.LoadScene(sceneName);
        }
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static bool IsSurvivalMode() => GM.CurrentGameMode != GameMode.LevelMode;

    private static void ButtonPressedSFX()
    {
        if (GM.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
        }
    }

    /// <summary>
    /// Turns the 1-based number into an array index. The result is null for a number outside 1 to
    /// Levels.Length and for an empty entry, and callers rely on that instead of checking ranges
    /// themselves.
    /// </summary>
    private LevelData? LevelAt(int level) => level >= 1 && level <= Levels.Length ? Levels[level - 1] : null;

    // Survival play counts the survival level's objectives, so it also reads their calls and
    // rewards there; level play reads the level being played.
    private LevelData? LevelOfMode() => IsSurvivalMode() ? SurvivalLevel : LevelAt(currentLevel);

    private ObjectivesInfo?[] ObjectivesOfMode() => LevelOfMode()?.Objectives ?? [];

    /// <summary>
    /// A level without a primary player counts as index 0, which makes the first character the
    /// default.
    /// </summary>
    private static int PrimaryIndexOf(LevelData? level) => level?.PrimaryPlayer?.PlayerIndex ?? 0;

    private void PlaceItems(LevelData level)
    {
        foreach (var item in level.Items ?? [])
        {
            // Entries that lack the object or the spawn point are skipped, and an object without a
            // spawn point keeps its scene position.
            if (item?.Item is { } obj && item.SpawnPoint is { } at)
            {
                SetObjectPosition(obj, at);
            }
        }
    }

    private static void SetControls(ControlGroup? group, bool shown)
    {
        if (group is null)
        {
            return;
        }
        // Visibility and input change together, so a hidden group cannot catch touches. The
        // group's object itself is not deactivated.
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksInput = shown;
    }

    private static void Show(SceneObject? panel) => panel?.SetActive(true);

    private static void Hide(SceneObject? panel) => panel?.SetActive(false);

    private static void SetShown(SceneObject? panel, bool shown) => panel?.SetActive(shown);

    private static void SetText(Text? text, string? content)
    {
        if (text is not null)
        {
            // Null content clears the text, so no wording from an earlier use remains.
            text.Content = content ?? string.Empty;
        }
    }
}
