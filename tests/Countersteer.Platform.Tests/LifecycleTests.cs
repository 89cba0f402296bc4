/*
 * Pins down the order and timing of what a GameWorld does to its objects: callbacks, templates,
 * destruction, scene loads, lookups, timed routines and the structure version. Most tests attach
 * Recorder components, which write "id.event" lines to one static log, then run frames and compare
 * that log. Creating, enabling and disabling take effect during the call itself, while starts,
 * destruction and scene loads wait for a frame, so many checks stand on both sides of a Frame
 * call. RunFor steps at 60 frames a second, which the expected frame numbers rest on.
 */
using System.Collections;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Tests;

public class LifecycleTests : IDisposable
{
    private readonly GameWorld _world = new();

    /// <summary>
    /// The log is static and outlives a test, so entries of an earlier one must go before anything
    /// is recorded.
    /// </summary>
    public LifecycleTests() => Recorder.Log.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The id is set before the component is added, because adding it to an active object writes
    /// the create and enable entries at once.
    /// </summary>
    private Recorder Make(string id, SceneObject? parent = null)
    {
        var o = _world.CreateObject(id, parent);
        var r = new Recorder { Id = id };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void A_collection_asked_for_is_handed_to_the_program_once()
    {
        Assert.False(_world.TakeCollectionRequest());
        _world.RequestCollection();
        // Asking twice leaves one request: it is a flag that taking clears, not a count.
        _world.RequestCollection();
        Assert.True(_world.TakeCollectionRequest());
        Assert.False(_world.TakeCollectionRequest());
    }

    [Fact]
    public void Frame_order_runs_physics_then_start_frame_and_late()
    {
        Make("a");
        Assert.Equal(new[] { "a.create", "a.enable" }, Recorder.Log);
        Recorder.Log.Clear();

        // 1/60 s frames: the first physics tick comes in the second frame (0.033 s >= 0.02 s).
        _world.Frame(1f / 60f);
        _world.Frame(1f / 60f);
        _world.Frame(1f / 60f);
        // After three frames 0.05 s have passed, which holds two ticks of 0.02 s: one falls in the
        // second frame, one in the third. Within a frame the tick comes before the frame call, and
        // start comes once.
        Assert.Equal(new[]
        {
            "a.start", "a.frame", "a.late",
            "a.physics", "a.frame", "a.late",
            "a.physics", "a.frame", "a.late",
        }, Recorder.Log);
    }

    [Fact]
    public void Inactive_objects_get_no_calls_until_activated()
    {
        var parent = _world.CreateObject("p");
        parent.SetActive(false);
        // The component is on an object that is active itself but has an inactive parent, and that
        // is enough to hold back even its create call.
        Make("c", parent);
        _world.RunFor(0.1);
        Assert.Empty(Recorder.Log);

        parent.SetActive(true);
        // Activation makes up for create and enable at once; start still waits for the next frame.
        Assert.Equal(new[] { "c.create", "c.enable" }, Recorder.Log);
        _world.Frame(1f / 60f);
        Assert.Equal("c.start", Recorder.Log[2]);

        parent.SetActive(false);
        Assert.Equal("c.disable", Recorder.Log[^1]);
    }

    [Fact]
    public void Template_instance_is_named_clone_and_created_before_instantiate_returns()
    {
        var template = new Template("Car", root =>
        {
            var body = _world.CreateObject("Body", root);
            body.AddComponent(new Recorder { Id = "body" });
        });
        var instance = _world.Instantiate(template, Placement.At(new System.Numerics.Vector3(1, 2, 3)));
        Assert.Equal("Car(Clone)", instance.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), instance.Transform.Position);
        // No frame has run, so the entries can only come from within Instantiate.
        Assert.Equal(new[] { "body.create", "body.enable" }, Recorder.Log);
        Assert.NotNull(_world.Find("Car(Clone)/Body"));
    }

    /// <summary>
    /// The two cases differ in where the failure lands: a plain Instantiate at the top level, or
    /// one inside an outer Build with an existing object as parent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_template_whose_builder_throws_leaves_nothing_behind(bool insideABuild)
    {
        var holder = _world.CreateObject("holder");
        var inner = new Template("Wheel", root => root.AddComponent(new Recorder { Id = "wheel" }));
        // Before it throws, the builder leaves four kinds of remains: a child of its root, a
        // nested instance, an object outside the root, and a component on an object that was there
        // before. The cleanup has to find them all, so removing the root alone would not do.
        var broken = new Template("Car", root =>
        {
            _world.CreateObject("Body", root).AddComponent(new Recorder { Id = "body" });
            _world.Instantiate(inner, null, root);
            _world.CreateObject("Loose").AddComponent(new Recorder { Id = "loose" });
            holder.AddComponent(new Recorder { Id = "extra" });
            throw new InvalidOperationException("no such part");
        });
        Recorder.Log.Clear();
        int before = _world.ComponentCount;

        var e = Record.Exception(() =>
        {
            if (insideABuild) _world.Build(() => _world.Instantiate(broken, null, holder));
            else _world.Instantiate(broken);
        });
        Assert.IsType<InvalidOperationException>(e);
        // Frames are run so that a callback still queued for one of the discarded components would
        // show up in the log.
        _world.RunFor(0.1);

        // Not even a create entry: callbacks are held back until the builder has finished, so a
        // failed build is never seen by its components.
        Assert.Empty(Recorder.Log);
        Assert.Null(_world.Find("Car(Clone)"));
        Assert.Null(_world.Find("Loose"));
        Assert.Empty(holder.Transform.Children);
        Assert.Empty(holder.Components);
        Assert.Equal(before, _world.ComponentCount);
        // The world builds on as before.
        Assert.Equal("Wheel(Clone)", _world.Instantiate(inner).Name);
        Assert.Equal(new[] { "wheel.create", "wheel.enable" }, Recorder.Log);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_with_children_and_twice_is_harmless()
    {
        var parent = Make("p");
        Make("c", parent.SceneObject);
        _world.Frame(1f / 60f);
        Recorder.Log.Clear();

        parent.SceneObject.Destroy();
        parent.SceneObject.Destroy();
        // Destroy just marks the object; it can be found until the frame ends.
        Assert.NotNull(_world.Find("p"));
        _world.Frame(1f / 60f);
        Assert.Null(_world.Find("p"));
        Assert.Null(_world.Find("c"));
        // The second Destroy call adds no second destroy entry, and the child goes with its parent
        // though it was never named.
        Assert.Equal(1, Recorder.Log.Count(l => l == "p.destroy"));
        Assert.Equal(1, Recorder.Log.Count(l => l == "c.destroy"));
        Assert.True(Recorder.Log.IndexOf("c.disable") < Recorder.Log.IndexOf("c.destroy"));
        Recorder.Log.Clear();
        _world.Frame(1f / 60f);
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void Scene_load_keeps_survivors_and_notifies_after_new_objects_exist()
    {
        SceneObject? seenAtNotice = null;
        _world.RegisterScene(1, w => Make("one"));
        _world.RegisterScene(2, w => Make("two"));
        var keeper = Make("keeper");
        keeper.SceneObject.KeepAcrossSceneLoads();
        _world.LoadScene(1);
        _world.Frame(1f / 60f);
        Assert.NotNull(_world.Find("one"));

        Recorder.Log.Clear();
        _world.LoadScene(2);
        // LoadScene only asks for the change: the old scene stands until the next frame.
        Assert.NotNull(_world.Find("one"));
        _world.Frame(1f / 60f);
        seenAtNotice = _world.Find("two");
        Assert.Null(_world.Find("one"));
        Assert.NotNull(seenAtNotice);
        Assert.NotNull(_world.Find("keeper"));
        Assert.Equal(2, _world.SceneIndex);
        Assert.Equal(2, _world.SceneLoadCount);
        _world.LoadScene(2);
        _world.Frame(1f / 60f);
        // Loading the scene that is already current counts as a load too.
        Assert.Equal(3, _world.SceneLoadCount);
        Assert.Contains("one.destroy", Recorder.Log);
        // The survivor hears of the load after the new objects are created, so it can look them up
        // in its handler.
        Assert.True(Recorder.Log.IndexOf("two.create") < Recorder.Log.IndexOf("keeper.loaded2"));
        Assert.Contains("two.loaded2", Recorder.Log);
    }

    private sealed class Single : Component
    {
        public static Single? Instance;
        public bool Kept;
        /// <summary>
        /// The static field is handed over by reference: the first instance fills it and gets true,
        /// a later one finds it taken, gets false and is destroyed.
        /// </summary>
        protected internal override void OnCreate() => Kept = KeepSingleInstance(ref Instance);
    }

    [Fact]
    public void A_single_instance_keeps_the_first_across_scene_loads_and_a_second_destroys_itself()
    {
        // The field is static, so a leftover instance would make the first object here count as
        // the second.
        Single.Instance = null;
        _world.RegisterScene(1, w => w.CreateObject("scenery"));
        var first = _world.CreateObject("first").AddComponent<Single>();
        var second = _world.CreateObject("second").AddComponent<Single>();
        Assert.Equal((true, false), (first.Kept, second.Kept));
        _world.Frame(1f / 60f);
        // Like any destroyed object, the second is gone after a frame, not at once.
        Assert.Null(_world.Find("second"));
        Assert.Same(first, Single.Instance);

        _world.LoadScene(1);
        _world.Frame(1f / 60f);
        // Shows that the load really happened; "first" survived it without a KeepAcrossSceneLoads
        // call in this test, so KeepSingleInstance sees to that.
        Assert.NotNull(_world.Find("scenery"));
        Assert.NotNull(_world.Find("first"));
        Assert.Same(first, Single.Instance);
        Single.Instance = null;
    }

    [Fact]
    public void Loading_an_unknown_scene_names_the_index()
    {
        // The error comes from the LoadScene call itself, where the caller can be found, and not
        // from the later frame.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _world.LoadScene(7));
        Assert.Contains("Scene 7", e.Message);
    }

    [Fact]
    public void A_removed_scene_is_unknown_from_then_on()
    {
        _world.RegisterScene(7, w => Make("seven"));
        Assert.True(_world.RemoveScene(7));
        Assert.False(_world.HasScene(7));
        // The result tells whether there was a scene to remove, so a second removal gives false.
        Assert.False(_world.RemoveScene(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.LoadScene(7));
    }

    /// <summary>
    /// Fails in each frame, to show that one component's error does not cost the others their turn.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_tick_is_logged_with_the_path_and_the_rest_goes_on()
    {
        var parent = _world.CreateObject("Parent");
        _world.CreateObject("Bad", parent).AddComponent<Thrower>();
        Make("good");
        // 0.05 s is three frames at 60 a second, hence the three "good.frame" entries below.
        _world.RunFor(0.05);
        Assert.Contains(_world.Log.Lines, l => l.Contains("Parent/Bad") && l.Contains("boom"));
        Assert.Equal(3, Recorder.Log.Count(l => l == "good.frame"));
    }

    [Fact]
    public void Find_sees_active_objects_by_name_path_and_tag()
    {
        var canvas = _world.CreateObject("Canvas");
        var menu = _world.CreateObject("MainMenu", canvas);
        var hidden = _world.CreateObject("Hidden", canvas);
        hidden.Tag = "Checkpoint";
        menu.Tag = "Checkpoint";
        hidden.SetActive(false);
        Assert.Same(menu, _world.Find("Canvas/MainMenu"));
        Assert.Same(menu, _world.Find("MainMenu"));
        Assert.Null(_world.Find("Hidden"));
        Assert.Null(_world.Find("Canvas/Nothing"));
        // Both objects carry the tag, so being inactive is all that keeps the hidden one out.
        Assert.Equal(new[] { menu }, _world.FindAllWithTag("Checkpoint"));
        // FindChild on a known parent does reach inactive objects, unlike the searches of the
        // world.
        Assert.Same(hidden, canvas.FindChild("Hidden"));
    }

    /// <summary>
    /// Notes the frame number at which each wait ends, so the tests can check timing exactly.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<string> Marks = new();

        public IEnumerator Scaled()
        {
            yield return Wait.Seconds(1f);
            Marks.Add($"scaled@{World.Time.FrameCount}");
        }

        public IEnumerator Unscaled()
        {
            yield return Wait.UnscaledSeconds(0.5f);
            Marks.Add($"unscaled@{World.Time.FrameCount}");
        }

        public IEnumerator Frames()
        {
            Marks.Add("frames-begin");
            yield return Wait.Frames(3);
            Marks.Add($"frames@{World.Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_wait_scaled_unscaled_seconds_and_frames_side_by_side()
    {
        var w = _world.CreateObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Scaled());
        w.StartRoutine(w.Unscaled());
        w.StartRoutine(w.Frames());
        // StartRoutine runs the body up to its first yield straight away, before any frame.
        Assert.Equal(new[] { "frames-begin" }, w.Marks);
        _world.RunFor(2.0);
        // At 60 frames a second, 0.5 s ends in frame 30 and 1 s in frame 60; the marks follow the
        // ends of the waits, not the order of starting.
        Assert.Equal(new[] { "frames-begin", "frames@3", "unscaled@30", "scaled@60" }, w.Marks);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_and_physics_but_not_unscaled_waits()
    {
        var w = _world.CreateObject("w").AddComponent<Waiter>();
        w.SceneObject.AddComponent(new Recorder { Id = "r" });
        _world.Time.TimeScale = 0;
        w.StartRoutine(w.Scaled());
        w.StartRoutine(w.Unscaled());
        _world.RunFor(3.0);
        // Frames are still counted at time scale 0, so the unscaled wait ends in frame 30 as
        // usual.
        Assert.Equal(new[] { "unscaled@30" }, w.Marks);
        Assert.DoesNotContain("r.physics", Recorder.Log);
        Assert.Equal(0, _world.Time.Time);

        _world.Time.TimeScale = 1;
        _world.RunFor(1.0);
        // The 180 frozen frames add nothing to the scaled wait: it needs a full second after them,
        // 180 + 60 = 240.
        Assert.Equal("scaled@240", w.Marks[^1]);
        Assert.Contains("r.physics", Recorder.Log);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_none_start_on_a_destroyed_one()
    {
        var w = _world.CreateObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.Scaled());
        _world.RunFor(0.5);
        // Half of the one second wait is over. Switching the object off ends the routine for good,
        // so the full second run after switching on again brings no mark.
        w.SceneObject.SetActive(false);
        w.SceneObject.SetActive(true);
        _world.RunFor(1.0);
        Assert.Empty(w.Marks);

        w.SceneObject.Destroy();
        _world.Frame(1f / 60f);
        Assert.Null(w.StartRoutine(w.Frames()));
        // Not even "frames-begin" is there, so the refused routine's body was never entered.
        Assert.Empty(w.Marks);
    }

    [Theory]
    [InlineData("make", true)]
    [InlineData("make child", true)]
    [InlineData("add component", true)]
    [InlineData("switch off", true)]
    [InlineData("switch parent off", true)]
    [InlineData("disable component", true)]
    [InlineData("reparent", true)]
    [InlineData("reorder", true)]
    [InlineData("destroy", true)]
    [InlineData("move", false)]
    [InlineData("switch on what is on", false)]
    public void The_structure_version_goes_up_with_every_change_to_what_is_in_the_scene(string change, bool changes)
    {
        var parent = _world.CreateObject("parent");
        var a = _world.CreateObject("a", parent);
        var b = _world.CreateObject("b", parent);
        var r = new Recorder { Id = "a" };
        a.AddComponent(r);
        // Lets the new objects start first, so that the version read next reflects a settled
        // scene.
        _world.Frame(1f / 60f);
        int before = _world.StructureVersion;
        switch (change)
        {
            case "make": _world.CreateObject("c"); break;
            case "make child": _world.CreateObject("c", b); break;
            case "add component": b.AddComponent(new Recorder { Id = "b" }); break;
            case "switch off": a.SetActive(false); break;
            case "switch parent off": parent.SetActive(false); break;
            case "disable component": r.Enabled = false; break;
            case "reparent": a.Transform.SetParent(b.Transform); break;
            // b comes second under its parent, so index 0 really changes the order.
            case "reorder": b.Transform.SetSiblingIndex(0); break;
            case "destroy": _world.Destroy(b); break;
            case "move": a.Transform.Position += new System.Numerics.Vector3(1, 0, 0); break;
            case "switch on what is on": a.SetActive(true); break;
        }
        // Destruction takes effect at the end of a frame, so the version is compared after one;
        // the rows that expect no change also show that a plain frame does not raise it.
        _world.Frame(1f / 60f);
        Assert.Equal(changes, _world.StructureVersion != before);
    }
}
