using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer;

/// <summary>
/// A walk over the active scene hierarchy, gathering what the renderer and the mixer need, again whenever the scene
/// has changed. Inactive subtrees are skipped whole, and the lists are reused, so a frame allocates nothing here.
/// </summary>
public sealed class SceneScan
{
    public List<MeshRenderer> Renderers { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<WorldText> Texts { get; } = new();
    public List<ParticleEmitter> Emitters { get; } = new();
    public List<AudioSource> AudioSources { get; } = new();

    private GameWorld? _world;
    private int _version;

    /// <summary>Walks the scene again only when something in it was made, destroyed, switched or moved since the last
    /// walk: the walk visits every active object, some two thousand in a race, mostly the menus' and out of the cache.</summary>
    public void Scan(GameWorld world)
    {
        if (world == _world && world.StructureVersion == _version) return;
        _world = world;
        _version = world.StructureVersion;
        Renderers.Clear();
        Cameras.Clear();
        Texts.Clear();
        Emitters.Clear();
        AudioSources.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer r: Renderers.Add(r); break;
                case Camera cam: Cameras.Add(cam); break;
                case WorldText t: Texts.Add(t); break;
                case ParticleEmitter e: Emitters.Add(e); break;
                case AudioSource a: AudioSources.Add(a); break;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject);
    }

    /// <summary>The camera that draws the frame: the active one of greatest depth, the first of them on a tie.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (best == null || c.Depth > best.Depth) best = c;
            return best;
        }
    }
}
