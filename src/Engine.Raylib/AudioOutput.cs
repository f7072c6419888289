/*
 * Mirrors the audio system's state onto raylib, one Sync call at a time. SyncSources compares each
 * source with the Voice remembered for it and issues only the play, pause, resume or stop that the
 * difference calls for; SyncOneShots starts new shots and frees finished ones. Both take their
 * samples from SoundFor, which loads a clip once and caches it. Aliases borrow the samples of
 * those cached sounds, so they have to be unloaded before them.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the runtime's audio state through raylib. Each clip becomes one sound; every source and
/// every one-shot plays through an alias of it, so they overlap freely. Without a sound device
/// the output stays silent and the game runs as before.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    /// <summary>
    /// Keyed by reference, so two clip objects count as different even if they compare equal.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _oneShots = new();
    private readonly List<AudioSource> _gone = new();
    private readonly HashSet<AudioSource> _seen = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    public AudioOutput(bool open = true)
    {
        if (!open)
        {
            Log.Info("Sound switched off; running silent.");
            // IsReady stays false here, which makes Sync return at once and keeps Dispose from
            // closing a device that was not opened.
            return;
        }
        try
        {
            InitAudioDevice();
            IsReady = IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            IsReady = false;
        }
        if (!IsReady)
        {
            Log.Info("No sound device; running silent.");
        }
    }

    /// <summary>True when a sound device is open and sound is played.</summary>
    public bool IsReady { get; }

    public void Sync(AudioSystem audio)
    {
        if (!IsReady || _disposed)
        {
            return;
        }
        SyncSources(audio);
        SyncOneShots(audio);
    }

    private void SyncSources(AudioSystem audio)
    {
        _seen.Clear();
        foreach (var source in audio.Sources)
        {
            _seen.Add(source);
            _voices.TryGetValue(source, out var voice);
            if (source.Clip is not { } clip || !source.Alive)
            {
                if (voice is not null)
                {
                    // The voice keeps its alias while the source is still listed, so the same clip
                    // can use it again.
                    StopSound(voice.Sound);
                }
                continue;
            }
            // An alias is tied to one clip's samples, so a changed clip needs a new voice.
            if (voice is null || voice.Clip != clip)
            {
                if (voice is not null)
                {
                    StopSound(voice.Sound);
                    UnloadSoundAlias(voice.Sound);
                }
                if (SoundFor(clip) is not { } sound)
                {
                    _voices.Remove(source);
                    continue;
                }
                // The count is copied so that a new voice does not look restarted; its first play
                // comes from Started being false.
                voice = new Voice(clip, LoadSoundAlias(sound)) { PlayCount = source.PlayCount };
                _voices[source] = voice;
                voice.Started = false;
            }

            var held = audio.IsHeld(source);
            if (source.IsPlaying && !held)
            {
                // A differing count means the source was played again, even if it never stopped in
                // between. The stored count is updated only here, so a replay made while held, say
                // from 1 to 2, is noticed on release and starts from the beginning.
                var restarted = voice.PlayCount != source.PlayCount;
                voice.PlayCount = source.PlayCount;
                // Started stays true after a sound runs out, so a non-looping clip is not played
                // again merely because its source still reports playing.
                if (restarted || !voice.Started)
                {
                    PlaySound(voice.Sound);
                    voice.Started = true;
                    voice.Paused = false;
                }
                else if (voice.Paused)
                {
                    ResumeSound(voice.Sound);
                    voice.Paused = false;
                }
                else if (source.Loop && !IsSoundPlaying(voice.Sound))
                {
                    PlaySound(voice.Sound); // raylib sounds do not loop by themselves
                }
                SetSoundVolume(voice.Sound, source.EffectiveVolume(audio));
                // Volume and pitch are sent on every sync so that changes reach a sounding voice.
                // A pitch of 0 or below becomes 0.01.
                SetSoundPitch(voice.Sound, Math.Max(0.01f, source.Pitch));
            }
            else if ((source.IsPaused || held && source.IsPlaying) && voice.Started)
            {
                // A held source that is still playing pauses like a paused one, and the flag
                // limits this to one call per pause.
                if (!voice.Paused)
                {
                    PauseSound(voice.Sound);
                    voice.Paused = true;
                }
            }
            else if (voice.Started)
            {
                StopSound(voice.Sound);
                // With Started cleared, the next play begins from the start instead of resuming.
                voice.Started = false;
                voice.Paused = false;
            }
        }

        _gone.Clear();
        foreach (var source in _voices.Keys)
        {
            // A source no longer listed would leave its alias loaded, so its voice is collected
            // here and freed below.
            if (!_seen.Contains(source))
            {
                _gone.Add(source);
            }
        }
        foreach (var source in _gone)
        {
            var voice = _voices[source];
            StopSound(voice.Sound);
            UnloadSoundAlias(voice.Sound);
            _voices.Remove(source);
        }
    }

    private void SyncOneShots(AudioSystem audio)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!IsSoundPlaying(_oneShots[i]))
            {
                UnloadSoundAlias(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
        }
        foreach (var shot in audio.OneShots)
        {
            if (shot.Started)
            {
                continue;
            }
            // Marked before the checks, so a shot that is held or has no usable sound is dropped,
            // not played late.
            shot.Started = true;
            if (audio.IsHeld(shot.Source) || SoundFor(shot.Clip) is not { } sound)
            {
                continue;
            }
            var alias = LoadSoundAlias(sound);
            // Set once at the start; later changes to the source do not reach the shot. A volume
            // of 0.8 with a scale of 1.5 gives 1.2, clamped to 1.
            SetSoundVolume(alias, Math.Clamp(shot.Source.EffectiveVolume(audio) * shot.VolumeScale, 0f, 1f));
            SetSoundPitch(alias, Math.Max(0.01f, shot.Source.Pitch));
            PlaySound(alias);
            _oneShots.Add(alias);
        }
    }

    /// <summary>
    /// Only successful loads are cached; an empty clip or a rejected wave returns null, and callers
    /// then play nothing.
    /// </summary>
    private Sound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        if (clip.SampleFrames == 0)
        {
            return null;
        }
        // The clip's own 16-bit WAV form is the simplest thing raylib reads from memory.
        var wave = LoadWaveFromMemory(".wav", clip.ToWav());
        if (!IsWaveValid(wave))
        {
            Log.Warning($"Could not prepare the sound '{clip.Name}'.");
            return null;
        }
        sound = LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go.
        UnloadWave(wave);
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!IsReady)
        {
            return;
        }
        // Aliases go first, then the sounds whose samples they share, and the device last.
        foreach (var voice in _voices.Values)
        {
            StopSound(voice.Sound);
            UnloadSoundAlias(voice.Sound);
        }
        foreach (var alias in _oneShots)
        {
            StopSound(alias);
            UnloadSoundAlias(alias);
        }
        foreach (var sound in _sounds.Values)
        {
            UnloadSound(sound);
        }
        _voices.Clear();
        _oneShots.Clear();
        _sounds.Clear();
        CloseAudioDevice();
    }

    /// <summary>
    /// Remembers what raylib was last told about one source, for comparison on the next sync.
    /// </summary>
    private sealed class Voice(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public int PlayCount;

        public bool Started;

        public bool Paused;
    }
}
