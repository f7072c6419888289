/*
 * Checks that the settings panel previews a change at once, stores it only on Save and takes it
 * back on Discard. A value is followed through the control, the mixer or quality level,
 * SaveData.Instance and the SavedGame.json file in the data folder. Most tests open the bare scene
 * with LoadSoundAndSettings; the one for a slider's minimum goes through the splash scene. The
 * panel, the sound controller and the save data are reached through static instances, which
 * Restart resets to imitate a second launch. GameplayStandIn plays the level's part in pausing the
 * music and hearing the panel close.
 */
using Engine;
using OrvoWorks.Content.Framework;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Sound;

public sealed class SettingsPanelTests : FrameworkSceneTestBase
{
    /// <summary>
    /// Read through the static instance on each use, so it follows the panel when a scene is loaded
    /// anew.
    /// </summary>
    private static SceneObject Panel => Settings.SettingsPanel!;

    [Fact]
    public void The_panel_is_hidden_at_start_and_shows_the_stored_values_when_opened()
    {
        // Both volumes differ from the 1 of a new save, so controls left at their defaults would
        // fail.
        SaveData.Instance = new SaveData { MusicVolume = 0.4f, SFXVolume = 0.7f, GraphicsQuality = 1 };
        STG_SaveSystem.SaveProgress();
        // From here the file alone carries the values: LoadSoundAndSettings begins with a new
        // SaveData and loads the progress into it.
        SaveData.Instance = null;
        LoadSoundAndSettings();
        Assert.False(Panel.ActiveSelf);

        Settings.OpenSettings(false);
        Run.Step();

        Assert.True(Panel.ActiveInHierarchy);
        Assert.Equal(0.4f, Settings.MusicSlider!.Value);
        Assert.Equal(0.7f, Settings.SFXSlider!.Value);
        // Quality is stored as an index into the options: 1 in Low, Medium, High is Medium.
        Assert.Equal("Medium", Settings.GraphicsDropdown!.CaptionText!.Content);
        Assert.Equal(1, QualitySettings.Level);
        Assert.Equal("40%", Run.ReadText(SettingsPanelBuilder.MusicSliderName + "Value"));
        Assert.Equal(["Low", "Medium", "High"], Settings.GraphicsDropdown.Options);
    }

    [Theory]
    [InlineData(SettingsPanelBuilder.MusicSliderName, "MusicVolume")]
    [InlineData(SettingsPanelBuilder.SfxSliderName, "SFXVolume")]
    public void A_slider_moved_by_the_mouse_is_heard_at_once_but_stored_only_on_save(string slider, string parameter)
    {
        LoadSoundAndSettings();
        Settings.OpenSettings(false);
        Run.Step();

        ClickAcross(slider, 0.25f);

        // The click lands only close to a quarter of the width, hence two decimals. The stored
        // volume is still exactly 1, as nothing has been saved.
        Assert.Equal(0.25f, MixerValue(parameter), 2);
        Assert.Equal(1f, parameter == "MusicVolume" ? SaveData.Instance!.MusicVolume : SaveData.Instance!.SFXVolume);
        Assert.True(Run.Click(SettingsPanelBuilder.SaveButtonName));
        Assert.Equal(0.25f, parameter == "MusicVolume" ? SaveData.Instance.MusicVolume : SaveData.Instance.SFXVolume, 2);
    }

    /// <summary>
    /// Zero is the edge case: it is a real choice and must come back as zero, not be taken for a
    /// missing value and replaced by the default of 1.
    /// </summary>
    [Theory]
    [InlineData(SettingsPanelBuilder.MusicSliderName, "MusicVolume")]
    [InlineData(SettingsPanelBuilder.SfxSliderName, "SFXVolume")]
    public void Saving_with_a_slider_at_its_minimum_survives_a_restart(string slider, string parameter)
    {
        // Must come before the splash start, or the notification question could cover the panel.
        // The answer lies in the data folder, so it still holds after the restart.
        DecideNotificationsBeforehand();
        StartAtSplash();
        Settings.OpenSettings(false);
        Run.Step();

        ClickAcross(slider, 0f);
        Assert.True(Run.Click(SettingsPanelBuilder.SaveButtonName));
        var stored = File.ReadAllText(Path.Combine(DataFolder, "SavedGame.json"));
        Assert.Contains($"\"{parameter}\": 0", stored);

        // Drops the static state and moves Run to a new host on the same folder, so what is read
        // afterwards has come from disk. The scene must be started again, because the old one is
        // gone.
        Restart();
        StartAtSplash();

        Assert.Equal(0f, MixerValue(parameter));
        // Pairs the slider under test with the other one, so the same checks serve both rows of
        // data.
        var (moved, untouched) = slider == SettingsPanelBuilder.MusicSliderName
            ? (Settings.MusicSlider!, Settings.SFXSlider!)
            : (Settings.SFXSlider!, Settings.MusicSlider!);
        Assert.Equal(moved.MinValue, moved.Value);
        Assert.Equal(1f, untouched.Value); // the panel was given the stored values, not left as built
        // The other channel's mixer value must stay at full: saving one slider must not carry its
        // zero across.
        Assert.Equal(1f, MixerValue(parameter == "MusicVolume" ? "SFXVolume" : "MusicVolume"));
    }

    /// <summary>
    /// Both ways must end alike, so the checks after the choice are shared.
    /// </summary>
    public enum DiscardWay
    {
        Button,
        EscapeKey,
    }

    [Theory]
    [InlineData(DiscardWay.Button)]
    [InlineData(DiscardWay.EscapeKey)]
    public void Discarding_puts_the_stored_values_back_on_the_controls_the_mixer_and_the_quality(DiscardWay way)
    {
        // Each stored value differs from what is chosen below (0.1, 0.3 and Low), so a control
        // that was not put back shows up.
        SaveData.Instance = new SaveData { MusicVolume = 0.6f, SFXVolume = 0.9f, GraphicsQuality = 2 };
        STG_SaveSystem.SaveProgress();
        SaveData.Instance = null;
        LoadSoundAndSettings();
        Settings.OpenSettings(false);
        Run.Step();
        ClickAcross(SettingsPanelBuilder.MusicSliderName, 0.1f);
        ClickAcross(SettingsPanelBuilder.SfxSliderName, 0.3f);
        Assert.True(Run.Click(SettingsPanelBuilder.GraphicsDropdownName));
        Assert.True(Run.Click("Item 0: Low"));
        Assert.Equal(0, QualitySettings.Level); // previewed at once
        Assert.Equal(0.1f, MixerValue("MusicVolume"), 2);

        if (way == DiscardWay.Button)
        {
            Assert.True(Run.Click(SettingsPanelBuilder.DiscardButtonName));
        }
        else
        {
            Run.PressKey(Key.Escape);
        }

        Assert.False(Panel.ActiveSelf);
        // Exact here, unlike the checks after a click: the values come back from the save and not
        // from a mouse position.
        Assert.Equal(0.6f, Settings.MusicSlider!.Value);
        Assert.Equal(0.9f, Settings.SFXSlider!.Value);
        Assert.Equal(0.6f, MixerValue("MusicVolume"));
        Assert.Equal(0.9f, MixerValue("SFXVolume"));
        Assert.Equal(2, Settings.GraphicsDropdown!.Value);
        Assert.Equal(2, QualitySettings.Level);
        // The save itself must never have taken on the previewed 0.1.
        Assert.Equal(0.6f, SaveData.Instance!.MusicVolume);
    }

    [Fact]
    public void Saving_stores_the_chosen_quality()
    {
        LoadSoundAndSettings();
        Settings.OpenSettings(false);
        Run.Step();
        Assert.True(Run.Click(SettingsPanelBuilder.GraphicsDropdownName));
        Assert.True(Run.Click("Item 1: Medium"));
        Assert.True(Run.Click(SettingsPanelBuilder.SaveButtonName));

        // Checked in three places: the save in memory, the quality level in force and the file on
        // disk.
        Assert.Equal(1, SaveData.Instance!.GraphicsQuality);
        Assert.Equal(1, QualitySettings.Level);
        Assert.Contains("\"GraphicsQuality\": 1", File.ReadAllText(Path.Combine(DataFolder, "SavedGame.json")));
    }

    /// <summary>
    /// These ways out are called directly on the panel, not clicked.
    /// </summary>
    public enum CloseWay
    {
        Save,
        Discard,
        Close,
    }

    [Theory]
    [InlineData(CloseWay.Save)]
    [InlineData(CloseWay.Discard)]
    [InlineData(CloseWay.Close)]
    public void Opened_from_gameplay_the_panel_pauses_time_and_every_way_out_restores_it_and_resumes_the_music(CloseWay way)
    {
        LoadSoundAndSettings();
        var gameplay = new SceneObject("Level Controller").AddComponent<GameplayStandIn>();
        // The music must be playing before the panel opens, or the later checks for paused and
        // playing would prove nothing.
        Sound.PlayMusicLoop(OrvoWorks.Stagecraft.Generic.SoundType.MenusMusic);
        Run.Step();

        gameplay.OpenSettings();
        // Compared with the configured scale, so the test holds whatever pace the settings give a
        // paused game.
        Assert.Equal(STGSettings.Instance.PauseTimeScale, Time.TimeScale);
        Assert.True(Sound.BGAudioSource!.IsPaused);

        switch (way)
        {
            case CloseWay.Save:
                Settings.SaveSettings();
                break;
            case CloseWay.Discard:
                Settings.DiscardSettings();
                break;
            default:
                Settings.CloseSettings();
                break;
        }

        Assert.Equal(STGSettings.Instance.DefaultTimeScale, Time.TimeScale);
        // Exactly one: Save and Discard also close the panel, and must not raise the closing event
        // twice on the way.
        Assert.Equal(1, gameplay.Closings);
        Assert.True(Sound.BGAudioSource.IsPlaying);
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void Opened_from_the_menu_the_game_keeps_its_pace()
    {
        LoadSoundAndSettings();
        Settings.OpenSettings(false);
        // The false passed to OpenSettings marks an opening from outside gameplay, and time must
        // then run on at full pace.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(GameSoundsButton, Sound.SFXAudioSource!.Clip); // the panel clicks when it opens
    }

    [Fact]
    public void A_listener_whose_scene_has_gone_is_not_called_when_the_panel_closes()
    {
        LoadSoundAndSettings();
        // OnGameSettingsClosed is static and so outlives any one object. The old listener hears
        // its own closing and takes itself off before it is destroyed; the second closing must
        // reach the new one alone, leaving both counts at 1.
        var old = new SceneObject("Old Level Controller").AddComponent<GameplayStandIn>();
        old.OpenSettings();
        Settings.CloseSettings();
        SceneObject.DestroyImmediate(old.SceneObject);
        var current = new SceneObject("Level Controller").AddComponent<GameplayStandIn>();

        current.OpenSettings();
        Settings.CloseSettings();

        Assert.Equal(1, old.Closings);
        Assert.Equal(1, current.Closings);
        // A failure inside a listener might only be logged, so the counts are not enough on their
        // own.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static AudioClip GameSoundsButton => OrvoWorks.Stagecraft.Audio.GameSounds.ButtonPress;

    /// <summary>What the level controller does around the panel: pause the music, listen for the closing, resume.</summary>
    private sealed class GameplayStandIn : Component
    {
        public int Closings;

        /// <summary>
        /// Listens before opening, so no closing can be missed. Each call adds a handler and each
        /// closing removes one, so two openings without a closing between them would leave two on
        /// the event.
        /// </summary>
        public void OpenSettings()
        {
            STG_SFXController.Instance!.PauseMusicLoop();
            STG_GameSettings.OnGameSettingsClosed += CloseSettings;
            STG_GameSettings.Instance!.OpenSettings(true);
        }

        private void CloseSettings()
        {
            Closings++;
            STG_SFXController.Instance!.ResumMusicLoop();
            // Removing the handler while the event is being raised is allowed, as delegates are
            // immutable and the call in progress keeps its own list.
            STG_GameSettings.OnGameSettingsClosed -= CloseSettings;
        }
    }

    [Fact]
    public void The_on_screen_controls_switch_is_off_at_first_and_its_save_goes_to_the_prefs_and_survives_a_restart()
    {
        LoadSoundAndSettings();
        // Taken after the load, since SavedKeys reads the save file and throws if it is not there.
        var saveKeys = SavedKeys();
        Settings.OpenSettings(false);
        Run.Step();
        Assert.Equal("Off", SwitchText);

        Assert.True(Run.Click(SettingsPanelBuilder.OnScreenControlsButtonName));
        Run.Step();
        Assert.Equal("On", SwitchText);
        // Shown already follows the switch before Save; Stored is checked only afterwards, when
        // the choice has been written.
        Assert.True(OnScreenControls.Shown);
        Assert.True(Run.Click(SettingsPanelBuilder.SaveButtonName));

        Assert.True(OnScreenControls.Stored);
        Assert.Contains(OnScreenControls.PrefsKey, File.ReadAllText(Path.Combine(DataFolder, Prefs.FileName)), StringComparison.Ordinal);
        // The save file keeps its fields; the choice is not one of them.
        Assert.Equal(saveKeys, SavedKeys());

        // Memory is cleared here, so the "On" that follows can only have come from the data
        // folder.
        Restart();
        LoadSoundAndSettings();
        Settings.OpenSettings(false);
        Run.Step();
        Assert.Equal("On", SwitchText);
        Assert.True(OnScreenControls.Shown);
    }

    private static string? SwitchText => SceneObject.Find(SettingsPanelBuilder.OnScreenControlsButtonName)?.GetComponentInChildren<Text>()?.Content;

    /// <summary>
    /// The names of the save file's top-level fields in file order, so comparing two such lists
    /// also notices a changed order.
    /// </summary>
    private List<string> SavedKeys()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFolder, "SavedGame.json")));
        // ToList copies the names out before the document is disposed on return; a lazy sequence
        // would read it too late.
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
    }
}
