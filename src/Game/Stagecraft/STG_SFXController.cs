/*
 * Maps each requested SoundType to a clip field and plays it on one of two audio sources, while
 * volume changes go to the mixer. Music starts at once through PlayMusicLoop, or through
 * CrossFadeMusicLoop, which runs FadeSwitchAudio twice: the Out pass ends by swapping the clip and
 * starting the In pass. The music methods share the Initialized flag, which keeps menu music from
 * restarting. A missing player, mixer or save record is skipped silently.
 */
using System.Collections;
using Engine;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Stagecraft;

/// <summary>
/// The single sound controller: a looping music player with a cross-fade between menu and
/// gameplay music, and an effects player for one-shot sounds. Volumes live on the mixer's exposed
/// parameters "MusicVolume" and "SFXVolume", not on the players.
/// </summary>
public sealed class STG_SFXController : Component
{
    public enum FadeType
    {
        In = 0,
        Out = 1,
    }

    private static readonly SingleInstance<STG_SFXController> s_single = new();

    public static STG_SFXController? Instance => s_single.Current;

    public float SoundFadeDuration = 0.5f;
    public AudioClip? SplashScreen;
    public AudioClip? MenusMusic;
    public AudioClip? GamePlayMusic;
    public float MenusMusicVolume = 1f;
    public float GamePlayVolume = 1f;
    public AudioClip? LevelComplete;
    public AudioClip? LevelFailed;
    public AudioClip? CountDown;
    public AudioClip? ButtonPress;
    public AudioClip? VirtualItemPurchase;
    public AudioSource? BGAudioSource;
    public AudioSource? SFXAudioSource;
    public AudioMixer? SoundMixer;
    /// <summary>
    /// True once PlayMusicLoop has started the menu music; further menu requests there are then
    /// ignored. StopMusicLoop and a cross-fade to gameplay clear it; Initialize does not touch it.
    /// </summary>
    public bool Initialized;
    public float tempMusicVolume;
    public float tempSFXVolume;

    protected override void Awake()
    {
        if (!s_single.Claim(this))
        {
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy() => s_single.Release(this);

    public void Initialize() => LoadDefaultVolumes();

    /// <summary>
    /// The settings panel also calls this on discard, to undo its slider previews. Without a save
    /// record the mixer keeps its present levels.
    /// </summary>
    public void LoadDefaultVolumes()
    {
        var save = SaveData.Instance;
        if (save is null)
        {
            return;
        }
        SetMusicVolume(save.MusicVolume);
        SetSFXVolume(save.SFXVolume);
    }

    public void SetMusicVolume(float volume) => SoundMixer?.SetFloat("MusicVolume", volume);

    public void SetSFXVolume(float volume) => SoundMixer?.SetFloat("SFXVolume", volume);

    public void PlayMusicLoop(SoundType audioType)
    {
        if (BGAudioSource is null)
        {
            return;
        }
        switch (audioType)
        {
            case SoundType.GamePlayMusic:
                BGAudioSource.Clip = GamePlayMusic;
                BGAudioSource.Play();
                break;
            case SoundType.MenusMusic when !Initialized:
                Initialized = true;
                BGAudioSource.Volume = MenusMusicVolume;
                BGAudioSource.Clip = MenusMusic;
                BGAudioSource.Play();
                break;
        }
    }

    /// <summary>
    /// The clip is picked now but reaches the player only when the Out pass ends; a type that is
    /// not music leaves the player with no clip.
    /// </summary>
    public void CrossFadeMusicLoop(SoundType audioType)
    {
        AudioClip? target;
        switch (audioType)
        {
            case SoundType.GamePlayMusic:
                target = GamePlayMusic;
                Initialized = false;
                break;
            case SoundType.MenusMusic:
                target = MenusMusic;
                break;
            default:
                target = null;
                break;
        }
        StartRoutine(FadeSwitchAudio(SoundFadeDuration, FadeType.Out, target));
    }

    public void PauseMusicLoop() => BGAudioSource?.Pause();

    public void ResumMusicLoop() => BGAudioSource?.UnPause();

    public void StopMusicLoop()
    {
        Initialized = false;
        BGAudioSource?.Stop();
    }

    public void PlaySingleSFX(SoundType audioType)
    {
        if (SFXAudioSource is null)
        {
            return;
        }
        var clip = audioType switch
        {
            SoundType.GameSplash => SplashScreen,
            SoundType.LevelComplete => LevelComplete,
            SoundType.LevelFailed => LevelFailed,
            SoundType.ButtonPressed => ButtonPress,
            SoundType.CountDown => CountDown,
            SoundType.VirtualItemPurchased => VirtualItemPurchase,
            _ => SFXAudioSource.Clip, // the music types replay the current effect
        };
        SFXAudioSource.Clip = clip;
        SFXAudioSource.Play();
    }

    public IEnumerator FadeSwitchAudio(float timer, FadeType fadeType, AudioClip? audio)
    {
        var s = fadeType == FadeType.In ? 0f : 1f;
        // Progress per second: a timer of 0.5 gives 2. Zero or less gives infinity, so any
        // positive frame time ends the loop after one pass.
        var step = timer > 0f ? 1f / timer : float.PositiveInfinity;
        var i = 0f;
        do
        {
            // Unscaled, so the fade keeps moving while the settings panel has changed TimeScale.
            var dt = Time.UnscaledDeltaTime;
            i += step * dt;
            if (BGAudioSource is not null)
            {
                // Linear from s to GamePlayVolume: for In with GamePlayVolume 0.8, i = 0.5 gives
                // 0.4. The clamp makes the last step land on GamePlayVolume although i has passed
                // 1.
                BGAudioSource.Volume = s + Math.Clamp(i, 0f, 1f) * (GamePlayVolume - s);
            }
            yield return new WaitForSecondsRealtime(float.IsFinite(step) ? step * dt : 0f);
        }
        while (i <= 1f);

        if (fadeType == FadeType.Out)
        {
            if (BGAudioSource is not null)
            {
                BGAudioSource.Clip = audio;
                BGAudioSource.Play();
            }
            // The In pass skips this block, which ends the chain. Its length comes from
            // SoundFadeDuration, not from timer.
            StartRoutine(FadeSwitchAudio(SoundFadeDuration, FadeType.In, audio));
        }
    }

}
