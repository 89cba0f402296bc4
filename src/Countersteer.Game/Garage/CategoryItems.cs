using Countersteer.Platform.Media;

namespace Countersteer.Game.Garage;

/// <summary>One part offered in an upgrade category: its figures, its price and its pictures.</summary>
public sealed class CategoryItems
{
    /// <summary>The car's saved part id for the category refers to it.</summary>
    public int itemId;
    public bool itemLocked;
    /// <summary>"Engine", "Brakes", "Suspension", "Skin" or "Rims".</summary>
    public string itemType = "";
    public string itemName = "";
    /// <summary>Base price; the car's tune factor adds a surcharge.</summary>
    public int itemPrice;
    public Picture? itemIcon;
    public int itemRating;
    public int itemMass;
    /// <summary>Scaled by the car's tune factor.</summary>
    public int itemPower;
    /// <summary>Scaled by the car's tune factor.</summary>
    public int itemBrakingPower;
    public int itemHandling;
    public int itemGrip;
    public Picture? itemSkin;
    public Picture? itemRimFront;
    public Picture? itemRimRear;
    public Picture? itemRimTop;
    public int itemUnlockLevel;
}
