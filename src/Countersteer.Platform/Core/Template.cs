namespace Countersteer.Platform.Core;

/// <summary>A named builder of a scene-object tree. Its instances are rooted at "&lt;name&gt;(Clone)".</summary>
public sealed class Template(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    internal Action<SceneObject> Build { get; } = build;
    private bool _byName;

    /// <summary>A template known only by name: instantiating it builds the world's template of that name at that moment,
    /// so catalogues can name templates that the content registers later.</summary>
    public static Template Named(string name)
    {
        return new Template(name, root =>
        {
            if (!root.World.Templates.TryGetValue(name, out var t) || t._byName)
                throw new InvalidOperationException($"Template '{name}' is not registered.");
            t.Build(root);
        }) { _byName = true };
    }

    public override string ToString() => Name;
}
