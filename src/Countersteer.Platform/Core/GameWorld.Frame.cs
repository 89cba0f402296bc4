/*
 * Advances the world by one step of real time, driving component callbacks through lists that the
 * lifetime code fills. The tick passes copy their list into a shared buffer first, so callbacks
 * may add components without disturbing the loop. An exception from a component callback is logged
 * and the pass goes on. Destroyed components stay in the lists until EndOfFrame purges them.
 */
using Countersteer.Platform.Media;

namespace Countersteer.Platform.Core;

/// <summary>The frame: input, physics ticks, starts, frame ticks, routines, late ticks, media, then destroys and scene loads.</summary>
public sealed partial class GameWorld
{
    // ---------- the frame ----------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.DeltaTime = unscaledDelta * t.TimeScale;
        t.UnscaledTime += unscaledDelta;
        t.Time += t.DeltaTime;

        Input.BeginFrame();
        Ui.ProcessPointer();

        _accumulator += t.DeltaTime;
        // Runs as many whole steps as the scaled time covers and carries the rest over: at 1/60 s
        // a frame, the first frame runs none and the second, at about 0.0333, runs one and keeps
        // 0.0133. The tolerance lets a sum that rounding left just under a step still count.
        while (_accumulator >= GameTime.FixedStep - 1e-7)
        {
            _accumulator -= GameTime.FixedStep;
            PhysicsTick();
        }
        // PhysicsTick leaves the fixed step in DeltaTime, so the frame's own value is put back for
        // the callbacks below.
        t.DeltaTime = unscaledDelta * t.TimeScale;

        RunStarts();
        Tick(_onFrame, ComponentKind.Frame, static c => c.OnFrame());
        Routines.Resume();
        Tick(_late, ComponentKind.LateFrame, static c => c.OnLateFrame());
        MediaTick();
        EndOfFrame();
    }

    private void PhysicsTick()
    {
        var t = Time;
        t.InPhysicsTick = true;
        t.DeltaTime = GameTime.FixedStep;
        t.FixedTime += GameTime.FixedStep;
        Tick(_physics, ComponentKind.PhysicsTick, static c => c.OnPhysicsTick());
        Physics.Step(GameTime.FixedStep);
        Physics.DispatchNotices();
        t.InPhysicsTick = false;
    }

    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                // A component switched off and on again before starting is queued twice, so its
                // second entry is skipped. One that is inactive now loses its entry, and Activate
                // queues it again when it is next enabled.
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Call(c, static x => x.OnStart());
            }
        }
    }

    private void Tick(List<Component> list, ComponentKind kind, Action<Component> call)
    {
        Snapshot(list, out var n);
        var buf = _buffer;
        for (int i = 0; i < n; i++)
        {
            var c = buf[i];
            // A component activated after RunStarts is not yet Started, so its first tick waits
            // for a later frame.
            if ((c.Kind & kind) == 0 || !c.Started || !c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { LogException(c, e); }
        }
    }

    /// <summary>
    /// The buffer only grows, so slots from count on may hold leftovers of an earlier pass; callers
    /// must stop at count.
    /// </summary>
    private void Snapshot(List<Component> list, out int count)
    {
        count = list.Count;
        if (_buffer.Length < count) _buffer = new Component[Math.Max(count, _buffer.Length * 2)];
        list.CopyTo(_buffer);
    }

    private void MediaTick()
    {
        int n = _media.Count;
        if (_mediaBuffer.Length < n) _mediaBuffer = new IMediaTick[Math.Max(n, _mediaBuffer.Length * 2)];
        _media.CopyTo(_mediaBuffer);
        for (int i = 0; i < n; i++)
        {
            var m = _mediaBuffer[i];
            var c = (Component)m;
            if (!c.IsActiveAndEnabled && !m.TicksWhileInactive) continue;
            if (c.Destroyed) continue;
            try { m.MediaTick(this); }
            catch (Exception e) { LogException(c, e); }
        }
    }

    private void EndOfFrame()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        if (_pendingScene is int scene)
        {
            // Clearing the request first lets a LoadScene call made during this load stand until
            // the next frame ends.
            _pendingScene = null;
            CarryOutSceneLoad(scene);
        }
        if (_listsDirty)
        {
            _listsDirty = false;
            _frame.RemoveAll(static c => c.Destroyed);
            _onFrame.RemoveAll(static c => c.Destroyed);
            _physics.RemoveAll(static c => c.Destroyed);
            _late.RemoveAll(static c => c.Destroyed);
            _sceneLoaded.RemoveAll(static c => c.Destroyed);
            _media.RemoveAll(static m => ((Component)m).Destroyed);
            _pendingStart.RemoveAll(static c => c.Destroyed);
        }
    }

    private void Call(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { LogException(c, e); }
    }

    internal void LogException(Component c, Exception e) =>
        Log.Write($"{e.GetType().Name} in {c.SceneObject?.Path} ({c.GetType().Name}): {e.Message}");

    /// <summary>Runs frames of exactly 1/60 s for <paramref name="seconds"/> of unscaled time.</summary>
    public void RunFor(double seconds, float frame = 1f / 60f)
    {
        // Rounds to whole frames: 0.02 s at 1/60 s gives 1.2, so one frame runs.
        long frames = (long)Math.Round(seconds / frame);
        for (long i = 0; i < frames && !QuitRequested; i++) Frame(frame);
    }
}
