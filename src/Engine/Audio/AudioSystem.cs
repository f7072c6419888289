namespace Engine;

/// <summary>
/// The audio state of a run: every source and one-shot with its position in time. Headless, it
/// is silent but keeps time, so game code sees the same state as with sound.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<OneShot> _oneShots = new();

    public IReadOnlyList<AudioSource> Sources => _sources;

    public IReadOnlyList<OneShot> OneShots => _oneShots;

    /// <summary>Pauses every source that does not ignore it (the whole game's sound).</summary>
    public bool ListenerPaused { get; set; }

    public float ListenerVolume { get; set; } = 1f;

    internal bool ApplicationPaused { get; set; }

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s)
    {
        _sources.Remove(s);
        _oneShots.RemoveAll(o => o.Source == s);
    }

    internal void AddOneShot(OneShot o) => _oneShots.Add(o);

    public float ListenerVolumeFor(AudioSource s) =>
        ApplicationPaused || (ListenerPaused && !s.IgnoreListenerPause) ? 0f : Math.Clamp(ListenerVolume, 0f, 1f);

    public bool IsHeld(AudioSource s) => ApplicationPaused || (ListenerPaused && !s.IgnoreListenerPause);

    internal void Advance(float realDt)
    {
        foreach (var s in _sources)
        {
            if (!IsHeld(s))
            {
                s.Advance(realDt);
            }
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            if (IsHeld(o.Source))
            {
                continue;
            }
            o.Time += realDt;
            if (o.Time >= o.Clip.Length || !o.Source.Alive)
            {
                _oneShots.RemoveAt(i);
            }
        }
    }
}
