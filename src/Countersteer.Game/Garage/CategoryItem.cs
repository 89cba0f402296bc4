using Countersteer.Platform.Core;

namespace Countersteer.Game.Garage;

/// <summary>The item control of a category: its selection frame starts hidden.</summary>
public sealed class CategoryItem : Component
{
    public SceneObject? Selection;

    protected override void OnStart() => Selection?.SetActive(false);
}
