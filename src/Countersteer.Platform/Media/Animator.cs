/*
 * Plays keyframed animations on scene objects. An animation state bundles tracks, timed events and
 * a possible follow-up state; the animator holds states by name and runs one at a time on each
 * layer. Play sets a layer's state and writes its first pose at once, then each media tick
 * advances the layer's time, fires the events passed and writes the tracks again. A track turns
 * that time into a value by easing between two keyframes and hands it to a setter on the object
 * its path leads to.
 */
using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Media;

public enum Ease { Linear, OutCubic, InCubic, InOutCubic, OutBack, Step }

public static class Easing
{
    /// <summary>
    /// Clamps the input but not the result: OutBack starts at 0 and ends at 1 but passes 1 between,
    /// about 1.09 at t = 0.5, so a track's lerp must cope with factors above 1.
    /// </summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InCubic => t * t * t,
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
            Ease.Step => t < 1 ? 0 : 1,
            _ => t,
        };
    }
}

/// <summary>One animated property of the animator's object or of a descendant found by <see cref="Path"/>.</summary>
public abstract class AnimTrack
{
    /// <summary>Slash-separated child path from the animator's object; empty for the object itself.</summary>
    public string Path { get; init; } = "";
    public abstract void Apply(SceneObject target, float time);
}

/// <summary>Keyframes of a value, interpolated with an easing between neighbours, written through a setter.</summary>
public sealed class AnimTrack<T>(Action<SceneObject, T> setter, Func<T, T, float, T> lerp) : AnimTrack
{
    private readonly List<(float Time, T Value, Ease Ease)> _keys = new();

    /// <summary>
    /// The easing shapes the stretch that arrives at this key, so the earliest key's easing has no
    /// effect. Sorting on each call lets keys be added in any order.
    /// </summary>
    public AnimTrack<T> Key(float time, T value, Ease easeIn = Ease.Linear)
    {
        _keys.Add((time, value, easeIn));
        _keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public override void Apply(SceneObject target, float time)
    {
        if (_keys.Count == 0) return;
        if (time <= _keys[0].Time) { setter(target, _keys[0].Value); return; }
        // Picks the first key not earlier than the time. With keys at 0, 1 and 3, time 2 stops at
        // the key at 3 and gives u = (2 - 1) / (3 - 1) = 0.5. Times outside the keys hold the
        // first or last value.
        for (int i = 1; i < _keys.Count; i++)
        {
            if (time > _keys[i].Time) continue;
            var (t0, v0, _) = _keys[i - 1];
            var (t1, v1, ease) = _keys[i];
            float u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
            setter(target, lerp(v0, v1, Easing.Apply(ease, u)));
            return;
        }
        setter(target, _keys[^1].Value);
    }
}

public static class Tracks
{
    public static AnimTrack<float> Float(string path, Action<SceneObject, float> set) => new(set, (a, b, t) => a + (b - a) * t) { Path = path };
    /// <summary>
    /// The full type name is needed because a bare Vector2 in this expression would mean the method
    /// itself.
    /// </summary>
    public static AnimTrack<Vector2> Vector2(string path, Action<SceneObject, Vector2> set) => new(set, System.Numerics.Vector2.Lerp) { Path = path };
    public static AnimTrack<Vector3> Vector3(string path, Action<SceneObject, Vector3> set) => new(set, System.Numerics.Vector3.Lerp) { Path = path };
    public static AnimTrack<Color> Color(string path, Action<SceneObject, Color> set) => new(set, (a, b, t) => Media.Color.Lerp(a, b, t)) { Path = path };
    /// <summary>
    /// A bool cannot be blended, so the earlier value holds until the eased factor reaches 1; with
    /// linear easing that is exactly at the next key.
    /// </summary>
    public static AnimTrack<bool> Active(string path) => new((o, v) => o.SetActive(v), (a, b, t) => t >= 1 ? b : a) { Path = path };
    public static AnimTrack<Vector3> LocalScale(string path = "") => Vector3(path, (o, v) => o.Transform.LocalScale = v);
    public static AnimTrack<Vector3> LocalPosition(string path = "") => Vector3(path, (o, v) => o.Transform.LocalPosition = v);
}

/// <summary>A named animation: tracks over a length in seconds, events at times, and what comes after it.</summary>
public sealed class AnimationState(string name, float length)
{
    public string Name { get; } = name;
    /// <summary>
    /// A negative length becomes 0, and a state of length 0 ends on its first tick even if it is
    /// set to loop.
    /// </summary>
    public float Length { get; } = Math.Max(length, 0f);
    public bool Loop { get; init; }
    public List<AnimTrack> Tracks { get; } = new();
    public List<(float Time, Action Action)> Events { get; } = new();

    /// <summary>Called once when a non-looping state reaches its end (the scene's end-of-animation binding).</summary>
    public Action? OnEnd { get; set; }

    /// <summary>The state that follows this one at its end, if any.</summary>
    public string? Next { get; set; }

    public AnimationState With(AnimTrack track)
    {
        Tracks.Add(track);
        return this;
    }

    public AnimationState At(float time, Action action)
    {
        Events.Add((time, action));
        return this;
    }
}

/// <summary>
/// An animation controller: named states played on layers from a normalised time, named triggers that move to a state,
/// and end-of-state notices. Tracks are written while a state plays and once at its end, so code may move the same
/// properties afterwards.
/// </summary>
public sealed class Animator : Component, IMediaTick
{
    private sealed class Layer
    {
        public AnimationState? State;
        public float Time;
        public bool Ended;
    }

    private readonly Dictionary<string, AnimationState> _states = new();
    private readonly Dictionary<string, string> _triggers = new();
    /// <summary>
    /// Objects already found by path; an entry that is null or destroyed is looked up again on its
    /// next use.
    /// </summary>
    private readonly Dictionary<string, SceneObject?> _pathCache = new();
    private readonly List<Layer> _layers = new() { new Layer() };

    public string? DefaultState { get; set; }
    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    /// <summary>Keep the current state and time while disabled or hidden, instead of returning to the default state.</summary>
    public bool KeepStateOnDisable { get; set; }

    public event Action<string>? StateEnded;

    bool IMediaTick.TicksWhileInactive => false;

    public AnimationState AddState(AnimationState state)
    {
        _states[state.Name] = state;
        return state;
    }

    /// <summary>Firing <paramref name="trigger"/> moves to <paramref name="state"/> (from any other state).</summary>
    public void AddTrigger(string trigger, string state) => _triggers[trigger] = state;

    public bool HasState(string name) => _states.ContainsKey(name);

    public string? CurrentState(int layer = 0) => layer < _layers.Count ? _layers[layer].State?.Name : null;
    public float NormalizedTime(int layer = 0)
    {
        if (layer >= _layers.Count || _layers[layer].State is not { } s) return 0;
        return s.Length <= 0 ? 1 : _layers[layer].Time / s.Length;
    }

    public string? LastTrigger { get; private set; }

    /// <summary>
    /// An unknown name leaves the layer as it was. Playing the current state restarts it, and
    /// missing layers are created up to the index asked for. Events are left to the tick.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(state, out var s)) return;
        while (_layers.Count <= layer) _layers.Add(new Layer());
        var l = _layers[layer];
        l.State = s;
        l.Time = Math.Clamp(normalizedTime, 0f, 1f) * s.Length;
        l.Ended = false;
        ApplyTracks(s, l.Time);
    }

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (!_triggers.TryGetValue(trigger, out var target)) return;
        // Firing a trigger for the state already on layer 0 does not restart it, even when that
        // state has ended.
        if (_layers[0].State?.Name == target) return;
        Play(target);
    }

    protected internal override void OnEnable()
    {
        // Only layer 0 goes back to the default state; other layers keep their state and time.
        if (!KeepStateOnDisable || _layers[0].State == null)
        {
            if (DefaultState != null) Play(DefaultState);
        }
    }

    void IMediaTick.MediaTick(GameWorld world)
    {
        float dt = (UseUnscaledTime ? world.Time.UnscaledDeltaTime : world.Time.DeltaTime) * Speed;
        // An index loop is needed here, since an event or end callback may call Play and add a
        // layer, which would break a foreach. Later layers write last, so they win on a shared
        // property.
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            if (l.State is not { } s || l.Ended) continue;
            float before = l.Time;
            l.Time += dt;
            // An event fires when its time lies after the old time and up to the new one, so it
            // does not repeat next tick. One at time 0 needs the extra case, and dt > 0 keeps it
            // from firing repeatedly while time stands still.
            foreach (var (t, action) in s.Events)
                if (t > before && t <= l.Time || before == 0 && t == 0 && dt > 0) Safe(action);
            if (l.Time >= s.Length)
            {
                if (s.Loop && s.Length > 0)
                {
                    // Keeps the overshoot so the loop stays in step: length 2 at time 2.2
                    // continues from 0.2.
                    l.Time %= s.Length;
                    ApplyTracks(s, l.Time);
                }
                else
                {
                    l.Time = s.Length;
                    l.Ended = true;
                    ApplyTracks(s, l.Time);
                    if (s.OnEnd != null) Safe(s.OnEnd);
                    StateEnded?.Invoke(s.Name);
                    // The callbacks above may have moved this layer to another state; the check
                    // lets that choice stand over the follow-up.
                    if (s.Next != null && l.State == s) Play(s.Next, i);
                }
            }
            else
            {
                ApplyTracks(s, l.Time);
            }
        }
    }

    private void Safe(Action a)
    {
        // A throwing callback is logged, so the remaining events and the track update still run.
        try { a(); }
        catch (Exception e) { World.LogException(this, e); }
    }

    private void ApplyTracks(AnimationState s, float time)
    {
        foreach (var track in s.Tracks)
        {
            var target = Resolve(track.Path);
            if (target != null) track.Apply(target, time);
        }
    }

    private SceneObject? Resolve(string path)
    {
        if (path.Length == 0) return SceneObject;
        if (_pathCache.TryGetValue(path, out var o) && o is { IsDestroyed: false }) return o;
        o = SceneObject.FindChild(path);
        _pathCache[path] = o;
        return o;
    }
}
