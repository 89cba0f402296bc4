/*
 * Keeps one node's components and its active states, and tells the world when they change.
 * SetActive and reparenting both lead to RefreshActive, which recomputes the effective state from
 * the node's own flag, its parent's effective state and its registration in the world, then
 * carries the change to the children. Component lookups read the same list and tree: downward
 * searches skip inactive branches unless told otherwise, while GetComponentInParent ignores
 * activity.
 */
namespace Countersteer.Platform.Core;

/// <summary>A named, tagged node of the scene hierarchy carrying components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached effective state, written by RefreshActive and SetActiveInHierarchySilently; it starts
    /// false although _activeSelf starts true.
    /// </summary>
    private bool _activeInHierarchy;
    private bool _survivesSceneLoads;

    internal SceneObject(GameWorld world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public GameWorld World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }
    internal int CreationOrder { get; set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Marks the root of this object to be kept when a scene loads.</summary>
    public bool SurvivesSceneLoads
    {
        get
        {
            // Only the root's flag counts, so moving this object under another root can change the
            // answer.
            var root = this;
            while (root.Transform.Parent != null) root = root.Transform.Parent.SceneObject;
            return root._survivesSceneLoads;
        }
    }

    public void KeepAcrossSceneLoads()
    {
        var root = this;
        while (root.Transform.Parent != null) root = root.Transform.Parent.SceneObject;
        root._survivesSceneLoads = true;
    }

    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            // Built anew on each call, such as "Car/Wheel" for Wheel under Car; siblings with
            // equal names share a path.
            return parent == null ? Name : parent.SceneObject.Path + "/" + Name;
        }
    }

    /// <summary>
    /// Under an inactive parent only the own flag changes; the effective state follows when the
    /// parent becomes active.
    /// </summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        // The world is told first, as RefreshActive then asks it whether this object is
        // registered.
        World.OnParentChanged(this);
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && !IsDestroyed && (parent == null || parent.SceneObject._activeInHierarchy) && World.IsRegistered(this);
        if (now == _activeInHierarchy)
        {
            // An active node still visits its children, as one of them may hold an outdated state.
            if (now) foreach (var c in Transform.ChildList) c.SceneObject.RefreshActive();
            return;
        }
        // Set before the children are visited, because they read this field of their parent.
        _activeInHierarchy = now;
        World.StructureChanged();
        if (now)
        {
            World.ActivateComponents(this);
            foreach (var c in Transform.ChildList) c.SceneObject.RefreshActive();
        }
        else
        {
            // Switching off runs children first, so a node's components are deactivated after
            // those below it; switching on runs the other way, parent first.
            foreach (var c in Transform.ChildList) c.SceneObject.RefreshActive();
            World.DeactivateComponents(this);
        }
    }

    /// <summary>
    /// Changes this node alone: no components are activated or deactivated and no children are
    /// visited, so the caller must see to those.
    /// </summary>
    internal void SetActiveInHierarchySilently(bool value)
    {
        _activeInHierarchy = value;
        World.StructureChanged();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("A component belongs to one scene object.");
        // Attached and listed before the world is told, so OnComponentAdded already finds the
        // component in place.
        component.SceneObject = this;
        ComponentList.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Gives the first match in the order of adding; T may also be an interface or a base class.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t) return t;
        return null;
    }

    /// <summary>
    /// On false the out value is null, despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node hides its whole branch, its own components included.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list depth first, a node's own components before those of its children.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t) list.Add(t);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself, then climbs to the root.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A descendant by slash-separated path of names, active or not.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Requests removal at the end of the frame, children included. A second request does nothing.</summary>
    public void Destroy() => World.Destroy(this);

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Path;
}
