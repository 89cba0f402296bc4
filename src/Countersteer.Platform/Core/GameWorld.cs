using System.Numerics;
using Countersteer.Platform.Input;
using Countersteer.Platform.Media;
using Countersteer.Platform.Physics;
using Countersteer.Platform.Ui;

namespace Countersteer.Platform.Core;

/// <summary>
/// One running game: the scene hierarchy, time, input, physics, interface, audio, scenes and templates.
/// Making a new world returns every class-wide field of the game to its program-start value.
/// One frame: input, physics ticks, starts, frame ticks, routines, late ticks, media, then destroys and scene loads.
/// </summary>
public sealed partial class GameWorld : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Holds every component in the order added, whatever it overrides; frame ticks use _onFrame
    /// instead. Destroyed entries stay until EndOfFrame sweeps them, so ComponentCount can include
    /// them for a while and the searches filter them out.
    /// </summary>
    private readonly List<Component> _frame = new();
    // Only those with a frame callback of their own: the rest are not looked at every frame.
    private readonly List<Component> _onFrame = new();
    private readonly List<Component> _physics = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _sceneLoaded = new();
    private readonly List<IMediaTick> _media = new();
    /// <summary>
    /// Components that have had OnEnable but not OnStart. One switched off and on again before its
    /// start is listed twice; RunStarts skips the second entry by its Started flag.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// Components whose OnCreate and OnEnable wait for the outermost build to end.
    /// ActivateComponents can queue older components here too, so DiscardBuild filters by Order
    /// instead of clearing the list.
    /// </summary>
    private readonly List<Component> _createdInBuild = new();
    private readonly List<SceneObject> _madeInBuild = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly Dictionary<int, Action<GameWorld>> _scenes = new();
    /// <summary>
    /// Scratch array shared by Tick and CarryOutSceneLoad. Only the first entries, up to the count
    /// of the latest Snapshot, are current; those past it may be left from a longer list.
    /// </summary>
    private Component[] _buffer = new Component[256];
    private IMediaTick[] _mediaBuffer = new IMediaTick[64];
    /// <summary>
    /// Number of nested Build and Instantiate calls now running; above zero, the activation of new
    /// components is held back.
    /// </summary>
    private int _buildDepth;
    /// <summary>
    /// One counter numbers objects and components alike, so a single starting value tells
    /// DiscardBuild which of both a build has made.
    /// </summary>
    private int _order;
    private int? _pendingScene;
    /// <summary>
    /// Scaled seconds not yet used up by physics ticks, carried from frame to frame.
    /// </summary>
    private double _accumulator;
    private bool _listsDirty;

    private static readonly Dictionary<Type, ComponentKind> KindCache = new();

    private static GameWorld? _current;

    /// <summary>The world most recently made.</summary>
    public static GameWorld Current => _current ?? throw new InvalidOperationException("No game world exists.");
    public static GameWorld? CurrentOrNull => _current;

    public GameWorld(string? dataFolder = null)
    {
        ClassWideState.TrackGameAssemblies();
        ClassWideState.ResetAll();
        _current = this;
        Time = new GameTime();
        Input = new InputState();
        Trace = new Trace(this);
        Log = new DevLog(Trace);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem();
        Capture = new ScreenCapture();
        Display = new DisplayState();
        Data = new DataFolder(dataFolder ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "countersteer-" + System.Environment.ProcessId));
    }

    public GameTime Time { get; }
    public InputState Input { get; }
    public DevLog Log { get; }
    public Trace Trace { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }

    /// <summary>Pictures of the screen the game asked for.</summary>
    public ScreenCapture Capture { get; }

    /// <summary>The window and picture the game asks for.</summary>
    public DisplayState Display { get; }
    public DataFolder Data { get; set; }
    public WallClock Clock { get; set; } = new();
    public GameRandom Random { get; set; } = new();
    public SceneEnvironment Environment { get; set; } = new();
    public Dictionary<string, Template> Templates { get; } = new();

    /// <summary>Pictures and sounds by name, made at start-up by the content.</summary>
    public Dictionary<string, Picture> Pictures { get; } = new();
    public Dictionary<string, AudioClip> Sounds { get; } = new();
    internal RoutineRunner Routines { get; }

    /// <summary>
    /// Stays -1 until the first scene load is carried out.
    /// </summary>
    public int SceneIndex { get; private set; } = -1;
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public int ComponentCount => _frame.Count;

    /// <summary>Goes up whenever what is in the scene could have changed: an object or component made, destroyed,
    /// switched on or off, or moved in the hierarchy. What is gathered from a walk over the scene stays good while
    /// this stands still.</summary>
    public int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>Asks the program to end after this frame.</summary>
    public void Quit() => QuitRequested = true;

    // ---------- objects ----------

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { CreationOrder = _order++ };
        if (_buildDepth > 0) _madeInBuild.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }
        else
        {
            _roots.Add(obj);
            StructureChanged();
            obj.RefreshActive();
        }
        return obj;
    }

    public SceneObject CreateObject(string name, SceneObject? parent, Vector3 localPosition)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj;
    }

    /// <summary>Builds a template's tree. Its components' OnCreate and OnEnable have run when this returns.</summary>
    /// <remarks>A builder that throws leaves nothing behind: what it had made is taken out and the exception goes on.</remarks>
    public SceneObject Instantiate(Template template, Placement? placement = null, SceneObject? parent = null)
    {
        _buildDepth++;
        // These two marks separate this build's objects and components from those of an enclosing
        // build, which DiscardBuild must leave alone.
        int firstOrder = _order;
        int firstMade = _madeInBuild.Count;
        SceneObject root;
        try
        {
            root = CreateObject(template.Name + "(Clone)", parent);
            // Placed before the builder runs, so builder code that reads the transform sees the
            // given placement.
            if (placement is Placement p) root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            template.Build(root);
        }
        catch
        {
            // Runs before the finally block, while _madeInBuild still holds this build's entries.
            DiscardBuild(firstOrder, firstMade);
            throw;
        }
        finally
        {
            if (--_buildDepth == 0) _madeInBuild.Clear();
        }
        // A nested call returns with its notices still waiting; they run when the outermost Build
        // or Instantiate ends. OnCreate can therefore look up siblings and children in whatever
        // order the builder added them.
        if (_buildDepth == 0) FlushCreates();
        return root;
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Instantiate(template, new Placement(position, rotation), parent);

    public SceneObject Instantiate(string templateName, Placement? placement = null, SceneObject? parent = null) =>
        Instantiate(Templates.TryGetValue(templateName, out var t) ? t : throw new ArgumentException($"Template '{templateName}' is not registered."), placement, parent);

    /// <summary>Runs creation code as one build: components added inside get their calls when it ends.</summary>
    public void Build(Action build)
    {
        _buildDepth++;
        try { build(); }
        finally
        {
            if (--_buildDepth == 0) _madeInBuild.Clear();
        }
        if (_buildDepth == 0) FlushCreates();
    }

    /// <summary>
    /// Takes out, without any notice, the objects and components a failed build made (creation order
    /// <paramref name="firstOrder"/> on): none of them has been told it exists, so nothing else has seen them.
    /// </summary>
    private void DiscardBuild(int firstOrder, int firstMade)
    {
        for (int i = firstMade; i < _madeInBuild.Count; i++)
        {
            var o = _madeInBuild[i];
            if (o.IsDestroyed) continue;
            // With firstOrder 40, an object numbered 40 under a parent numbered 12 is unhooked.
            // Its child numbered 42 is skipped here, because its parent's number is not below 40,
            // and Discard reaches it through the tree.
            var parent = o.Transform.Parent;
            // Only the tops of what was made are unhooked; everything below goes with them.
            if (parent != null && parent.SceneObject.CreationOrder >= firstOrder) continue;
            if (parent != null) parent.ChildList.Remove(o.Transform);
            else _roots.Remove(o);
            Discard(o);
        }
        _madeInBuild.RemoveRange(firstMade, _madeInBuild.Count - firstMade);
        // Components the build put on objects that were there before it.
        foreach (var c in _createdInBuild)
        {
            // Components on discarded objects were marked Destroyed above, so one that passes this
            // test sits on an older object, whose list must lose it.
            if (c.Order < firstOrder || c.Destroyed) continue;
            c.Destroyed = true;
            c.SceneObject.ComponentList.Remove(c);
        }
        // Keeps a later FlushCreates from waking the discarded components, while older ones queued
        // by ActivateComponents stay.
        _createdInBuild.RemoveAll(c => c.Order >= firstOrder);
        _listsDirty = true;
        StructureChanged();

        static void Discard(SceneObject o)
        {
            o.IsDestroyed = true;
            o.DestroyRequested = true;
            o.SetActiveInHierarchySilently(false);
            foreach (var c in o.ComponentList) c.Destroyed = true;
            foreach (var child in o.Transform.ChildList) Discard(child.SceneObject);
        }
    }

    public void Destroy(SceneObject? obj)
    {
        // Until EndOfFrame the object stays active and can still be found. DestroyRequested makes
        // repeated calls count once, and null is ignored.
        if (obj == null || obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>An active scene object by name, or by a path of names from a root ("Canvas/MainMenu").</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // "Canvas/MainMenu" splits into the root name "Canvas" and the rest, "MainMenu", which
            // Transform.Find resolves. Several roots may share a name, so a miss moves on to the
            // next one.
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var r in _roots)
            {
                if (r.Name != rootName || !r.ActiveInHierarchy) continue;
                var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var r in _roots)
        {
            var found = FindIn(r, o => o.Name == nameOrPath);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var found = FindIn(r, o => o.Tag == tag);
            if (found != null) return found;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots) CollectIn(r, o => o.Tag == tag, list);
        return list;
    }

    /// <summary>The first active and enabled component of a type, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        // T may be an interface as well as a component type. IsActiveAndEnabled also rejects
        // destroyed components that have not been swept yet.
        foreach (var c in _frame)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _frame)
            if (c is T t && !c.Destroyed && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match)
    {
        // An inactive object hides its whole subtree, so the search stops here. The walk is depth
        // first, parent before children, and the first match wins.
        if (!o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.ChildList)
        {
            var f = FindIn(c.SceneObject, match);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectIn(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> list)
    {
        if (!o.ActiveInHierarchy) return;
        if (match(o)) list.Add(o);
        foreach (var c in o.Transform.ChildList) CollectIn(c.SceneObject, match, list);
    }

    internal bool IsRegistered(SceneObject o) => !o.IsDestroyed;

    internal void OnParentChanged(SceneObject o)
    {
        StructureChanged();
        if (o.Transform.Parent == null)
        {
            // The list must hold an object once, or ticks and searches that start from the roots
            // would meet it twice.
            if (!_roots.Contains(o)) _roots.Add(o);
        }
        else
        {
            _roots.Remove(o);
        }
    }

    // ---------- scenes ----------

    public void RegisterScene(int index, Action<GameWorld> build) => _scenes[index] = build;
    public bool HasScene(int index) => _scenes.ContainsKey(index);

    /// <summary>Takes a scene out of the world (content left out on purpose); true if it was there.</summary>
    public bool RemoveScene(int index) => _scenes.Remove(index);

    /// <summary>Replaces every object not kept across scene loads with scene <paramref name="index"/>, at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        // An unknown index fails here, at the caller, rather than at the end of the frame. A later
        // call in the same frame replaces the earlier one.
        if (!_scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"Scene {index} is not registered.");
        _pendingScene = index;
    }

    public bool SceneLoadPending => _pendingScene != null;

    private bool _collectionRequested;

    /// <summary>Asks for a full collection of the managed heap after this frame: something large was let go in the
    /// middle of a scene, and nothing else would give its memory back before the next scene load.</summary>
    public void RequestCollection() => _collectionRequested = true;

    /// <summary>Whether a collection was asked for since the last call (the program carries it out).</summary>
    public bool TakeCollectionRequest()
    {
        bool asked = _collectionRequested;
        _collectionRequested = false;
        return asked;
    }

    /// <summary>How many scene loads have been carried out, retries of the same scene included.</summary>
    public int SceneLoadCount { get; private set; }

    private void CarryOutSceneLoad(int index)
    {
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesSceneLoads) DestroyNow(r);
        SceneIndex = index;
        SceneLoadCount++;
        Build(() => _scenes[index](this));
        if (Trace.Enabled) Trace.Write("scene.loaded", ("index", index));
        Snapshot(_sceneLoaded, out var n);
        for (int i = 0; i < n; i++)
        {
            var c = _buffer[i];
            if (!c.IsActiveAndEnabled || !c.Created) continue;
            try { c.OnSceneLoaded(index); }
            catch (Exception e) { LogException(c, e); }
        }
        Physics.TakeInScene();
    }

    public void Dispose()
    {
        Physics.Dispose();
        // A newer world may have become Current; disposing an older one must not clear it.
        if (_current == this) _current = null;
    }
}
