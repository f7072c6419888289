namespace Engine;

/// <summary>
/// A player of clips on a scene object: one clip at a time with play, pause, resume and stop,
/// plus any number of one-shots on top. The host turns its state into sound.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _paused;

    public AudioClip? Clip;

    public bool Loop;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    public float Pitch = 1f;

    public bool PlayOnAwake;

    public AudioMixerGroup? Output;

    /// <summary>Keep playing while the listener is paused (menu sounds over a paused game).</summary>
    public bool IgnoreListenerPause;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>Counts every Play so a host can tell a restart from a continuation.</summary>
    public int PlayCount { get; private set; }

    public bool IsPaused => _paused;

    protected internal override void Awake()
    {
        SceneObject.Runtime.Audio.Add(this);
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip is not null && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnDestroy()
    {
        Stop();
        SceneObject.Runtime.Audio.Remove(this);
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        if (Clip is null)
        {
            IsPlaying = false;
            return;
        }
        Time = 0f;
        _paused = false;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        _paused = false;
        Time = 0f;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            _paused = true;
        }
    }

    public void UnPause()
    {
        if (_paused)
        {
            _paused = false;
            IsPlaying = true;
        }
    }

    /// <summary>Play a clip once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !EnableCalled)
        {
            return;
        }
        SceneObject.Runtime.Audio.AddOneShot(new OneShot(clip, this, volumeScale));
    }

    /// <summary>The gain a host should play this source at now.</summary>
    public float EffectiveVolume(AudioSystem system) =>
        Math.Clamp(Volume, 0f, 1f) * (Output?.EffectiveGain ?? 1f) * system.ListenerVolumeFor(this);

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }
        Time += dt * Math.Max(0f, Pitch);
        if (Time >= Clip.Length)
        {
            if (Loop && Clip.Length > 0f)
            {
                Time %= Clip.Length;
            }
            else
            {
                IsPlaying = false;
                Time = 0f;
            }
        }
    }
}

/// <summary>A one-shot in flight.</summary>
public sealed class OneShot
{
    internal OneShot(AudioClip clip, AudioSource source, float volumeScale)
    {
        Clip = clip;
        Source = source;
        VolumeScale = volumeScale;
    }

    public AudioClip Clip { get; }

    public AudioSource Source { get; }

    public float VolumeScale { get; }

    public float Time { get; internal set; }

    /// <summary>Set once the host has started it.</summary>
    public bool Started { get; set; }
}
