using System.Collections;
using Countersteer.Platform.Physics;

namespace Countersteer.Platform.Core;

/// <summary>
/// The base of every behaviour. The platform calls the overridden notices of active components of active objects:
/// OnCreate (once, when the object is first active, inside instantiation), OnEnable, OnStart (before the first frame tick),
/// OnPhysicsTick, OnFrame, OnLateFrame, OnDisable, OnDestroy, the contact notices and the scene-loaded notice.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public GameWorld World => SceneObject.World;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledNotified { get; set; }
    internal bool Destroyed { get; set; }
    internal ComponentKind Kind { get; set; }
    internal int Order { get; set; }

    /// <summary>Whether the component takes part; toggling it on an active object raises OnEnable or OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null) World.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsTick() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnSceneLoaded(int sceneIndex) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>
    /// The rule of a single instance: the first of its kind registers itself in <paramref name="instance"/> (its class's
    /// <c>Instance</c>) and keeps its scene object across scene loads; a later one destroys its own scene object.
    /// True when this component is the instance.
    /// </summary>
    protected bool KeepSingleInstance<T>(ref T? instance) where T : Component
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy();
            return false;
        }
        instance = (T)this;
        SceneObject.KeepAcrossSceneLoads();
        return true;
    }

    /// <summary>Starts a delayed routine on this component; it runs to its first wait at once.</summary>
    public Routine? StartRoutine(IEnumerator body) => World.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => $"{SceneObject?.Path}:{GetType().Name}";
}

[Flags]
internal enum ComponentKind
{
    None = 0,
    Frame = 1,
    PhysicsTick = 2,
    LateFrame = 4,
    SceneLoaded = 8,
    Start = 16,
}
