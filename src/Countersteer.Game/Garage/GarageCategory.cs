using Countersteer.Platform.Core;

namespace Countersteer.Game.Garage;

/// <summary>One upgrade category of the garage. Its part lists arrive with the upgrade categories.</summary>
public sealed class GarageCategory : Component
{
    public void RecreateItems() { }
}
