/*
 * Runs iterators as cooperative routines that pause at a yield and continue on a later pass of the
 * runner. RoutineRunner.Start steps a new Routine at once up to its first wait; Resume then asks
 * Ready of the routines it holds and steps those whose wait is over. A yielded Wait takes its
 * starting point from the world's time in Begin and is polled through IsOver. Stopping only sets
 * IsDone, and Resume drops finished routines at the end of its pass.
 */
using System.Collections;

namespace Countersteer.Platform.Core;

/// <summary>What a delayed routine yields to wait. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, false);
    public static Wait UnscaledSeconds(float seconds) => new WaitSeconds(seconds, true);
    public static Wait Frames(int frames) => new WaitFrames(frames);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    internal abstract void Begin(GameWorld world);
    internal abstract bool IsOver(GameWorld world);
}

internal sealed class WaitSeconds(float seconds, bool unscaled) : Wait
{
    // A small tolerance so that 2.2 s of 1/60 s frames ends on frame 132, not 133.
    private const double Tolerance = 1e-6;
    private double _end;
    /// <summary>
    /// Counts from the yield, not from the creation of the wait. Unlike WaitFrames it has no
    /// minimum: zero or negative seconds are over at the first check.
    /// </summary>
    internal override void Begin(GameWorld world) => _end = (unscaled ? world.Time.UnscaledTime : world.Time.Time) + seconds;
    internal override bool IsOver(GameWorld world) => (unscaled ? world.Time.UnscaledTime : world.Time.Time) + Tolerance >= _end;
}

internal sealed class WaitFrames(int frames) : Wait
{
    private long _end;
    /// <summary>
    /// At least one frame: Frames(0) begun in frame 10 ends in frame 11, Frames(3) in frame 13.
    /// </summary>
    internal override void Begin(GameWorld world) => _end = world.Time.FrameCount + Math.Max(1, frames);
    internal override bool IsOver(GameWorld world) => world.Time.FrameCount >= _end;
}

internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override void Begin(GameWorld world) { }
    internal override bool IsOver(GameWorld world) => condition();
}

/// <summary>A running delayed routine: a C# iterator on a component.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;
    private Routine? _waitingFor;
    private long _waitFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal bool Ready(GameWorld world)
    {
        if (IsDone) return false;
        if (_waitingFor != null) return _waitingFor.IsDone;
        if (_wait != null) return _wait.IsOver(world);
        // After a plain yield in frame 10 this is true from frame 11 on, so a second check in
        // frame 10 does not step the routine again.
        return world.Time.FrameCount > _waitFrame;
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(GameWorld world)
    {
        _wait = null;
        _waitingFor = null;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception, even from a nested iterator, ends the whole routine; the outer
                // iterators get no chance to catch it.
                world.LogException(Owner, e);
                IsDone = true;
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored.
            if (IsDone) return;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _waitFrame = world.Time.FrameCount;
                    return;
                case Wait w:
                    w.Begin(world);
                    _wait = w;
                    return;
                // Over once the other routine is done, whether it finished, was stopped or threw.
                case Routine r:
                    _waitingFor = r;
                    return;
                case IEnumerator nested:
                    // The nested iterator starts within this same step, and its parent goes on in
                    // the step that ends it, so nesting itself costs no frame.
                    _stack.Push(nested);
                    continue;
                default:
                    _waitFrame = world.Time.FrameCount;
                    return;
            }
        }
        IsDone = true;
    }
}

internal sealed class RoutineRunner(GameWorld world)
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _buffer = new();

    public int Count => _routines.Count;

    public Routine? Start(Component owner, IEnumerator body)
    {
        if (owner.Destroyed || owner.SceneObject == null || owner.SceneObject.DestroyRequested || !owner.SceneObject.ActiveInHierarchy)
            return null;
        var r = new Routine(owner, body);
        _routines.Add(r);
        r.Step(world);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    public void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObject == obj) r.Stop();
    }

    public void Resume()
    {
        _buffer.Clear();
        // A copy, because a step may start routines and so grow _routines; those are first checked
        // in the next Resume.
        _buffer.AddRange(_routines);
        foreach (var r in _buffer)
        {
            if (r.IsDone) continue;
            // An owner found inactive here loses the routine for good; activating it again does
            // not continue it.
            if (!r.Owner.SceneObject.ActiveInHierarchy || r.Owner.Destroyed) { r.Stop(); continue; }
            if (r.Ready(world)) r.Step(world);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }
}
