/*
 * Holds keyframe tracks and timed events as data and writes sampled values onto scene objects. The
 * builder methods wrap keys, an interpolation function and a setter into a Track and return the
 * clip, so calls can be chained. Apply then resolves each track's path below the given root,
 * samples it at the given time and calls the setter. The clip keeps no playback position: the
 * Animator supplies the time, handles looping and fires the events.
 */
using System.Numerics;

namespace Engine;

/// <summary>Easing of a track between two keys.</summary>
public enum Ease
{
    Linear,
    InOut,
    Out,
    In,
}

/// <summary>
/// A timed animation: tracks that move, scale, turn, colour or fade objects below the animator
/// (by path, "" for the animator's own object), and events that call a method by name on the
/// animator's object at a given time.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Track> _tracks = new();
    /// <summary>
    /// Kept in the order they were added, not sorted by time.
    /// </summary>
    private readonly List<(float Time, string Method)> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>
    /// One setting for the whole clip, read on each Apply and used between all neighbouring keys of
    /// its tracks.
    /// </summary>
    public Ease Ease { get; set; } = Ease.Linear;

    internal IReadOnlyList<(float Time, string Method)> Events => _events;

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new Track<Vector3>(path, keys, Vector3.Lerp, static (o, v) => o.Transform.LocalPosition = v));

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new Track<Vector3>(path, keys, Vector3.Lerp, static (o, v) => o.Transform.LocalScale = v));

    /// <summary>
    /// Angles are interpolated component by component, not by the shortest turn: from 350 to 10 the
    /// halfway value is 180. Write 370 to cross the full turn.
    /// </summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Value)[] keys) =>
        Add(new Track<Vector3>(path, keys, Vector3.Lerp, static (o, v) => o.Transform.LocalEulerAngles = v));

    /// <summary>The colour of the object's graphic (image or text).</summary>
    public AnimationClip Color(string path, params (float Time, Color Value)[] keys) =>
        Add(new Track<Color>(path, keys, Engine.Color.Lerp, static (o, v) =>
        {
            var g = o.GetComponent<Graphic>();
            if (g is not null)
            {
                g.Color = v;
            }
        }));

    /// <summary>The opacity of the object's control group, or of its graphic when it has none.</summary>
    public AnimationClip Alpha(string path, params (float Time, float Value)[] keys) =>
        Add(new Track<float>(path, keys, static (a, b, t) => a + (b - a) * t, static (o, v) =>
        {
            var group = o.GetComponent<ControlGroup>();
            if (group is not null)
            {
                group.Alpha = v;
                return;
            }
            var g = o.GetComponent<Graphic>();
            if (g is not null)
            {
                g.Color = g.Color.WithAlpha(v);
            }
        }));

    /// <summary>Call a parameterless method of the animator's object when the clip passes <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string method)
    {
        // Clamped so playback can reach it: an event at 5 in a clip of length 2 fires at 2.
        _events.Add((Math.Clamp(time, 0f, Length), method));
        return this;
    }

    /// <summary>
    /// Tracks run in the order they were added, so a later one wins if two set the same property.
    /// The time is used as given, without wrapping.
    /// </summary>
    internal void Apply(SceneObject root, float time)
    {
        foreach (var track in _tracks)
        {
            track.Apply(root, time, Ease);
        }
    }

    private AnimationClip Add(Track track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>
    /// Non-generic base so that one list can hold tracks of different value types.
    /// </summary>
    private abstract class Track
    {
        protected Track(string path)
        {
            Path = path;
        }

        public string Path { get; }

        public abstract void Apply(SceneObject root, float time, Ease ease);

        /// <summary>
        /// Looked up on each Apply, so an object that is absent is skipped and picked up once it
        /// exists.
        /// </summary>
        protected SceneObject? Resolve(SceneObject root) =>
            string.IsNullOrEmpty(Path) ? root : root.Transform.Find(Path)?.SceneObject;

        /// <summary>
        /// Each curve keeps 0 at 0 and 1 at 1, so keys are met exactly. At t = 0.25, InOut gives
        /// 0.156, Out 0.4375 and In 0.0625.
        /// </summary>
        protected static float Shape(float t, Ease ease) => ease switch
        {
            Ease.InOut => t * t * (3f - 2f * t),
            Ease.Out => 1f - (1f - t) * (1f - t),
            Ease.In => t * t,
            _ => t,
        };
    }

    private sealed class Track<T> : Track
    {
        private readonly (float Time, T Value)[] _keys;
        private readonly Func<T, T, float, T> _lerp;
        private readonly Action<SceneObject, T> _set;

        public Track(string path, (float Time, T Value)[] keys, Func<T, T, float, T> lerp, Action<SceneObject, T> set)
            : base(path)
        {
            // Sample reads the first and last key without checking, so an empty track must be
            // refused here.
            if (keys.Length == 0)
            {
                throw new ArgumentException("A track needs at least one key.", nameof(keys));
            }
            // Sample relies on ascending times. The sort is stable, so keys sharing a time keep
            // the caller's order, and the caller's array is left untouched.
            _keys = keys.OrderBy(k => k.Time).ToArray();
            _lerp = lerp;
            _set = set;
        }

        public override void Apply(SceneObject root, float time, Ease ease)
        {
            var target = Resolve(root);
            if (target is null)
            {
                return;
            }
            _set(target, Sample(time, ease));
        }

        /// <summary>
        /// Holds the first value before the first key and the last value after the last. Between
        /// them, linear keys (0, 0), (1, 10), (3, 20) give 15 at time 2. Two keys at the same time
        /// make a jump: the earlier one holds at that moment, and the later one is the starting
        /// value just after it.
        /// </summary>
        private T Sample(float time, Ease ease)
        {
            if (time <= _keys[0].Time)
            {
                return _keys[0].Value;
            }
            for (var i = 1; i < _keys.Length; i++)
            {
                if (time <= _keys[i].Time)
                {
                    var (t0, v0) = _keys[i - 1];
                    var (t1, v1) = _keys[i];
                    var f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
                    return _lerp(v0, v1, Shape(f, ease));
                }
            }
            return _keys[^1].Value;
        }
    }
}
