namespace Engine;

/// <summary>
/// A mixer: named groups that sources play into, each with a gain, and exposed parameters that
/// set those gains by name. Gains are linear (0 silent, 1 unchanged).
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, null);
        _groups[Master.Name] = Master;
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    /// <summary>Add a group under the master whose gain is the exposed parameter <paramref name="gainParameter"/>.</summary>
    public AudioMixerGroup AddGroup(string name, string? gainParameter, AudioMixerGroup? parent = null)
    {
        var g = new AudioMixerGroup(this, name, parent ?? Master, gainParameter);
        _groups[name] = g;
        if (gainParameter is not null)
        {
            _parameters.TryAdd(gainParameter, 1f);
        }
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Set an exposed parameter; false when the mixer does not expose it.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.ContainsKey(name))
        {
            Log.Warning($"Audio mixer '{Name}' has no exposed parameter '{name}'.");
            return false;
        }
        _parameters[name] = float.IsFinite(value) ? value : 0f;
        return true;
    }

    public bool GetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    internal float ParameterOrOne(string? name) => name is not null && _parameters.TryGetValue(name, out var v) ? Math.Max(0f, v) : 1f;
}

/// <summary>A group of a mixer; its gain multiplies the gains of the groups above it.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? gainParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        GainParameter = gainParameter;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    public string? GainParameter { get; }

    public float EffectiveGain
    {
        get
        {
            var g = 1f;
            for (var x = this; x is not null; x = x.Parent)
            {
                g *= Mixer.ParameterOrOne(x.GainParameter);
            }
            return g;
        }
    }
}
