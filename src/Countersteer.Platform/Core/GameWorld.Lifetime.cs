/*
 * Moves components through creation, enabling, disabling and destruction, and sorts them into the
 * lists the frame passes walk. The flags Created, EnabledNotified and Started record which notices
 * a component has had, so a repeated call does not send the same one again. While a build is open,
 * new components are only queued, and FlushCreates activates them once the outermost build ends.
 * Destroying only marks components and leaves the lists to be purged at the end of the frame.
 */
using System.Reflection;
using Countersteer.Platform.Media;

namespace Countersteer.Platform.Core;

/// <summary>A component's lifetime: added, activated and deactivated, enabled and disabled, created and destroyed, and which of the ticks it takes.</summary>
public sealed partial class GameWorld
{
    // ---------- component lifetime ----------

    internal void OnComponentAdded(Component c)
    {
        c.Order = _order++;
        c.Kind = KindOf(c.GetType());
        StructureChanged();
        _frame.Add(c);
        if ((c.Kind & ComponentKind.Frame) != 0) _onFrame.Add(c);
        if ((c.Kind & ComponentKind.PhysicsTick) != 0) _physics.Add(c);
        if ((c.Kind & ComponentKind.LateFrame) != 0) _late.Add(c);
        if ((c.Kind & ComponentKind.SceneLoaded) != 0) _sceneLoaded.Add(c);
        if (c is IMediaTick m) _media.Add(m);
        if (_buildDepth > 0) { _createdInBuild.Add(c); return; }
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    internal void ActivateComponents(SceneObject o)
    {
        if (_buildDepth > 0)
        {
            foreach (var c in o.ComponentList)
                if (!_createdInBuild.Contains(c)) _createdInBuild.Add(c);
            return;
        }
        var list = o.ComponentList.ToArray();
        foreach (var c in list)
        {
            // A callback may have switched the object off, and then the remaining components must
            // not be enabled.
            if (!o.ActiveInHierarchy) return;
            Activate(c);
        }
    }

    internal void DeactivateComponents(SceneObject o)
    {
        foreach (var c in o.ComponentList.ToArray())
        {
            // Only a component that had OnEnable gets OnDisable; the flag is cleared before the
            // call so that a nested call cannot send it twice.
            if (!c.EnabledNotified) continue;
            c.EnabledNotified = false;
            Call(c, static x => x.OnDisable());
        }
        Routines.StopAllOf(o);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        StructureChanged();
        // In a build, a component not yet created needs nothing here, as FlushCreates reads its
        // Enabled flag later.
        if (!c.SceneObject.ActiveInHierarchy || c.Destroyed || _buildDepth > 0 && !c.Created) return;
        if (c.Enabled) Activate(c);
        else if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Call(c, static x => x.OnDisable());
        }
    }

    private void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Call(c, static x => x.OnCreate());
        }
        // OnCreate runs even for a disabled component and may itself disable or destroy it, so the
        // conditions are checked after it.
        if (c.Enabled && !c.EnabledNotified && c.SceneObject.ActiveInHierarchy && !c.Destroyed)
        {
            c.EnabledNotified = true;
            Call(c, static x => x.OnEnable());
            if (!c.Started) _pendingStart.Add(c);
        }
    }

    private void FlushCreates()
    {
        while (_createdInBuild.Count > 0)
        {
            var batch = _createdInBuild.ToArray();
            _createdInBuild.Clear();
            // Components on inactive objects leave the queue uncreated; a later ActivateComponents
            // call for the object creates them.
            foreach (var c in batch)
                if (c.SceneObject.ActiveInHierarchy) Activate(c);
        }
    }

    private void DestroyNow(SceneObject o)
    {
        // A parent and its child can both be queued; destroying the parent has then already taken
        // the child.
        if (o.IsDestroyed) return;
        o.DestroyRequested = true;
        // Disable notices first (children before parents), then destroy notices for the whole tree.
        o.IsDestroyed = true;
        o.RefreshActive();
        DestroyTree(o);
        if (o.Transform.Parent != null) o.Transform.Parent.ChildList.Remove(o.Transform);
        else _roots.Remove(o);
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroyed = true;
        o.DestroyRequested = true;
        Routines.StopAllOf(o);
        foreach (var c in o.ComponentList)
        {
            if (c.Destroyed) continue;
            // A component that was never activated had no OnCreate, so it gets no OnDestroy
            // either.
            if (c.Created) Call(c, static x => x.OnDestroy());
            c.Destroyed = true;
        }
        _listsDirty = true;
        StructureChanged();
        foreach (var child in o.Transform.ChildList.ToArray()) DestroyTree(child.SceneObject);
        o.SetActiveInHierarchySilently(false);
    }

    private static ComponentKind KindOf(Type t)
    {
        // The cache is static and so shared between worlds, hence the lock; the reflection runs
        // once for each type.
        lock (KindCache)
        {
            if (KindCache.TryGetValue(t, out var k)) return k;
            k = ComponentKind.None;
            if (Overrides(t, nameof(Component.OnFrame))) k |= ComponentKind.Frame;
            if (Overrides(t, nameof(Component.OnPhysicsTick))) k |= ComponentKind.PhysicsTick;
            if (Overrides(t, nameof(Component.OnLateFrame))) k |= ComponentKind.LateFrame;
            if (Overrides(t, nameof(Component.OnSceneLoaded))) k |= ComponentKind.SceneLoaded;
            KindCache[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // GetMethod finds the most derived version, so an override inherited from an intermediate
        // class counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
