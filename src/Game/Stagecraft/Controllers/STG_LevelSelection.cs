/*
 * Turns a panel of buttons into a numbered level picker and carries the choice to the next scene.
 * Awake subscribes to the game manager's initialised event, whose handler fills LevelButtons and
 * attaches the click listeners. A click goes through SelectLevel, which stores the level and then
 * has SwitchLevelState refresh the buttons and place the frame. Levels count from 1, while list
 * and text indexes count from 0. NextButton and BackButton share one flag, so only the first press
 * starts a scene change.
 */
using System.Globalization;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// The level-selection screen: numbers the buttons laid out under <see cref="LevelsPanel"/>,
/// greys out the levels not yet open, keeps the chosen level in the game manager, frames the
/// chosen button and moves on or back.
/// </summary>
public sealed class STG_LevelSelection : Component
{
    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.PlayerSelection;
    public bool EnableLoadingScreen = true;
    public float HighlightOffset;
    public bool EnableDynamicLabels = true;
    public bool EnableLevelInfo;
    public string[] LevelInfo = [];
    public SceneObject? LevelsPanel;
    public SceneObject? HighlightState;
    public SceneObject? InfoPanel;
    public Text? InfoText;
    public bool StartLoadNextScene;
    public Scenes CurrentScene = Scenes.LevelSelection;
    public List<Button> LevelButtons = new();

    protected override void Awake()
    {
        // Subscribing comes before InitializeGame so that an event raised during that call still
        // reaches the handler.
        GameManager.Instance.OnGameInitialized += InitializeController;
        GameManager.Instance.InitializeGame();
        AdsManager.ShowAds(PlacementNames.LevelSelection);
    }

    protected override void Start()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PlayMusicLoop(SoundType.MenusMusic);
        }
        AdsManager.SceneLoadEvent(CurrentScene.ToString());
    }

    public void InitializeController()
    {
        // Unsubscribing keeps this setup to one run per subscription, which matters because
        // InitializeLevels adds listeners without removing earlier ones.
        GameManager.Instance.OnGameInitialized -= InitializeController;
        HighlightState?.SetActive(false);
        InfoPanel?.SetActive(EnableLevelInfo);
        InitializeLevels();
    }

    public void InitializeLevels()
    {
        LevelButtons.Clear();
        if (LevelsPanel is not null)
        {
            var k = 1;
            foreach (var button in LevelsPanel.GetComponentsInChildren<Button>(includeInactive: true))
            {
                if (button.SceneObject == LevelsPanel)
                {
                    continue; // the panel's descendants only
                }
                button.SceneObject.Name = k.ToString(CultureInfo.InvariantCulture);
                LevelButtons.Add(button);
                k++;
            }
        }
        // The hierarchy order is the level order; the names say so after the renaming above.
        LevelButtons = LevelButtons.OrderBy(b => int.Parse(b.Name, CultureInfo.InvariantCulture)).ToList();

        for (var i = 0; i < LevelButtons.Count; i++)
        {
            // Declared inside the loop so that each click listener captures its own number;
            // capturing i would leave them all with its final value.
            var level = i + 1;
            var button = LevelButtons[i];
            var label = LabelOf(button);
            if (label is not null)
            {
                if (EnableDynamicLabels)
                {
                    label.Content = level.ToString(CultureInfo.InvariantCulture);
                    label.Enabled = true;
                }
                else
                {
                    label.Enabled = false;
                }
            }
            button.OnClick.AddListener(() => SelectLevel(level));
            if (GameManager.Instance.IsSFXControllerAvailable())
            {
                button.OnClick.AddListener(() => STG_SFXController.Instance?.PlaySingleSFX(SoundType.ButtonPressed));
            }
            // Re-applies the locks, which hides the label enabled above if this level is closed.
            // The level chosen here is provisional: SelectLevel(start) below decides the final
            // one.
            SelectLevel(level);
        }

        // With locks on, the furthest open level is preselected, capped by the playable count: a
        // saved level of 7 with 5 playable gives 5. With locks off it is level 1.
        var start = STGSettings.GetLockLevels()
            ? Math.Min(SaveData.Instance!.Level, STGSettings.Instance.PlayableLevels)
            : 1;
        SelectLevel(start);
    }

    public void SelectLevel(int Level)
    {
        GameManager.Instance.CurrentLevel = Level;
        if (EnableLevelInfo)
        {
            // More texts than playable levels are accepted. With fewer, the warning is shown and
            // the old text stays, even for a level that has an entry.
            if (LevelInfo.Length < STGSettings.Instance.PlayableLevels)
            {
                SharedUtils.ShowWarning_STG("LevelInfo text string must be equal to the number of levels defined.");
            }
            else if (InfoText is not null && Level >= 1 && Level <= LevelInfo.Length)
            {
                InfoText.Content = LevelInfo[Level - 1];
            }
        }
        SwitchLevelState(Level);
    }

    /// <summary>
    /// Two zero-based tests close a level. With locks on, a saved level of 3 and 10 playable,
    /// indexes 0 to 2 (levels 1 to 3) stay open and index 3 onward is disabled. With locks off,
    /// only the playable count limits the list. A missing save record counts as level 1.
    /// </summary>
    public void SwitchLevelState(int Level)
    {
        var lockLevels = STGSettings.GetLockLevels();
        var reached = SaveData.Instance?.Level ?? 1;
        var playable = STGSettings.Instance.PlayableLevels;
        for (var i = 0; i < LevelButtons.Count; i++)
        {
            var button = LevelButtons[i];
            if ((lockLevels && i >= reached) || i >= playable)
            {
                button.Interactable = false;
                if (LabelOf(button) is { } label)
                {
                    label.Enabled = false;
                }
            }
            else if (i + 1 == Level)
            {
                // Reached only for an open level, since the lock test comes first, so a locked
                // number does not move the frame. The button's Interactable value is left as it
                // was.
                SetSelectedLevel(Level - 1);
            }
            else
            {
                button.Interactable = true;
            }
        }
    }

    public void SetSelectedLevel(int index)
    {
        if (HighlightState is null || index < 0 || index >= LevelButtons.Count)
        {
            return;
        }
        HighlightState.SetActive(true);
        HighlightState.Transform.SetParent(LevelButtons[index].Transform, keepWorldPose: false);
        var rect = HighlightState.GetComponent<UiRect>() ?? HighlightState.AddComponent<UiRect>();
        // Anchors at opposite corners make the frame follow the button's size. An offset of 10
        // then pushes each side out by 10 units; 0 matches the button exactly.
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.OffsetMin = new System.Numerics.Vector2(-HighlightOffset, -HighlightOffset);
        rect.OffsetMax = new System.Numerics.Vector2(HighlightOffset, HighlightOffset);
    }

    public void NextButton()
    {
        if (StartLoadNextScene)
        {
            return;
        }
        StartLoadNextScene = true;
        GameManager.Instance.SessionStartScene = CurrentScene;
        ButtonPressed();
        if (EnableLoadingScreen)
        {
            // STG_LoadingScreen reads this value to know what to load, so it is stored before the
            // scene change is requested.
            GameManager.Instance.NextSceneToLoad = NextScene;
            FadeSystem.Instance?.LoadScene(nameof(Scenes.LoadingScreen));
        }
        else
        {
            FadeSystem.Instance?.LoadScene(NextScene.ToString());
        }
    }

    public void BackButton()
    {
        if (StartLoadNextScene)
        {
            return;
        }
        ButtonPressed();
        StartLoadNextScene = true;
        FadeSystem.Instance?.LoadScene(PreviousScene.ToString());
    }

    public void ButtonPressed()
    {
        if (GameManager.Instance.IsSFXControllerAvailable())
        {
            STG_SFXController.Instance!.PlaySingleSFX(SoundType.ButtonPressed);
        }
    }

    // The button's first child label, depth first: the one the level number goes into.
    private static Text? LabelOf(Button button) => button.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
}
