using Engine;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Stagecraft;

/// <summary>
/// The settings panel: music and effects sliders, the graphics-quality list and the on-screen
/// controls switch, and on a page of their own the window's controls. Moving one of the first
/// four previews it at once; Save stores the values (the first three in the save record, the
/// switch in the prefs, the window's with the host), Discard puts the stored ones back. The
/// sliders' values go to the mixer unchanged.
/// </summary>
public sealed class STG_GameSettings : Component
{
    /// <summary>The range of the two volume sliders: what the mixer is given and what a loaded save is held to.</summary>
    public const float MinVolume = 0f;
    public const float MaxVolume = 1f;

    private static readonly SingleInstance<STG_GameSettings> s_single = new();

    public static STG_GameSettings? Instance => s_single.Current;

    public SceneObject? SettingsPanel;
    public Slider? MusicSlider;
    public Slider? SFXSlider;
    public Dropdown? GraphicsDropdown;

    /// <summary>The on-screen controls switch.</summary>
    public Button? OnScreenControlsButton;

    /// <summary>The switch's value, saved or not; see <see cref="OnScreenControls"/>.</summary>
    public bool ShowOnScreenControls;

    /// <summary>The window's controls (mode, size, sync, frame cap), kept by the desktop host.</summary>
    public DisplayChoices? DisplayControls;

    /// <summary>Raised when the panel closes, however it closes.</summary>
    public static event Action? OnGameSettingsClosed;

    protected override void Awake()
    {
        if (!s_single.Claim(this))
        {
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
        SettingsPanel?.SetActive(false);
        // The prefs need no save record, so the stored choice holds from the first scene on.
        LoadOnScreenControls();
    }

    protected override void OnDestroy() => s_single.Release(this);

    public void Initialize() => LoadStoredValues();

    public void LoadStoredValues()
    {
        LoadOnScreenControls();
        DisplayControls?.Load();
        var save = SaveData.Instance;
        if (save is null)
        {
            Log.Warning("There is no save record to load the settings from yet.");
            return;
        }
        MusicSlider?.SetValueWithoutNotify(save.MusicVolume);
        SFXSlider?.SetValueWithoutNotify(save.SFXVolume);
        GraphicsDropdown?.SetValueWithoutNotify(save.GraphicsQuality);
        if (SoundController is { } sound)
        {
            sound.LoadDefaultVolumes();
        }
        SetGraphicsQuality();
    }

    public void SetGraphicsQuality()
    {
        if (GraphicsDropdown is not null)
        {
            QualitySettings.SetQualityLevel(GraphicsDropdown.Value);
        }
    }

    /// <summary>Flip the on-screen controls switch; the gameplay screen follows at once.</summary>
    public void ToggleOnScreenControls() => ShowOnScreenControls = !ShowOnScreenControls;

    private void LoadOnScreenControls() => ShowOnScreenControls = OnScreenControls.Stored;

    public void SetMusicVolume()
    {
        if (SoundController is { } sound && MusicSlider is not null)
        {
            sound.SetMusicVolume(MusicSlider.Value);
        }
    }

    public void SetSFXVolume()
    {
        if (SoundController is { } sound && SFXSlider is not null)
        {
            sound.SetSFXVolume(SFXSlider.Value);
        }
    }

    public void OpenSettings(bool StopTime)
    {
        // The window may have changed since (F11, a drag of its edge): the page shows it as it is.
        DisplayControls?.Load();
        SettingsPanel?.SetActive(true);
        ButtonPressed();
        if (StopTime)
        {
            Time.TimeScale = STGSettings.Instance.PauseTimeScale;
        }
        // Keyboard players start on the first control.
        if (EngineRuntime.Current is { } runtime && MusicSlider is not null)
        {
            runtime.Ui.Selected = MusicSlider;
        }
    }

    public void CloseSettings()
    {
        // Restored before the listeners run, so a listener that sets its own time scale has the
        // last word.
        Time.TimeScale = STGSettings.Instance.DefaultTimeScale;
        RaiseClosed();
        ButtonPressed();
        SettingsPanel?.SetActive(false);
    }

    public void SaveSettings()
    {
        OnScreenControls.Stored = ShowOnScreenControls;
        DisplayControls?.Apply();
        var save = SaveData.Instance;
        if (save is null)
        {
            Log.Warning("There is no save record to store the settings in yet.");
        }
        else
        {
            if (MusicSlider is not null)
            {
                save.MusicVolume = MusicSlider.Value;
            }
            if (SFXSlider is not null)
            {
                save.SFXVolume = SFXSlider.Value;
            }
            if (GraphicsDropdown is not null)
            {
                save.GraphicsQuality = GraphicsDropdown.Value;
            }
            STG_SaveSystem.SaveProgress();
        }
        CloseSettings();
    }

    public void DiscardSettings()
    {
        // Undoes previews: with 0.8 stored and the music slider moved to 0.3, the slider returns
        // to 0.8 and the sound controller reloads its volumes.
        LoadStoredValues();
        CloseSettings();
    }

    public void ButtonPressed()
    {
        SoundController?.PlaySingleSFX(SoundType.ButtonPressed);
    }

    /// <summary>
    /// Treats a destroyed controller as absent; a plain null test would still accept the leftover
    /// reference.
    /// </summary>
    private static STG_SFXController? SoundController => STG_SFXController.Instance is { Alive: true } s ? s : null;

    // Subscribers stay subscribed across scenes; one whose component has gone with its scene is
    // dropped instead of being called.
    private static void RaiseClosed()
    {
        if (OnGameSettingsClosed is not { } handlers)
        {
            return;
        }
        // The invocation list is a snapshot, so handlers can be removed during the loop. Calling
        // them singly lets the rest run after one throws.
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            // A static handler has a null Target, fails this pattern and is called normally.
            if (handler.Target is Component { Alive: false })
            {
                OnGameSettingsClosed -= handler;
                continue;
            }
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Log.Error("A settings-closed listener failed: " + ex);
            }
        }
    }

    // No listener of one run is left for the next (tests).
    static STG_GameSettings() => EngineRuntime.RegisterStaticReset(() => OnGameSettingsClosed = null);
}
