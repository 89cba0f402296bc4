using Countersteer.Platform.Media;

namespace Countersteer.Game.Garage;

/// <summary>The part installed in one upgrade category of the current car, as the figures and pictures use it.</summary>
public struct InstalledItems
{
    public int id;
    /// <summary>Carried along with the part; the garage neither sets nor reads it.</summary>
    public int price;
    public int rating;
    public int mass;
    /// <summary>Before the car's tune factor.</summary>
    public int power;
    /// <summary>Before the car's tune factor.</summary>
    public int brakingPower;
    public int handling;
    public int grip;
    public Picture? skin;
    public Picture? rimFront;
    public Picture? rimRear;
    /// <summary>Both wheels of the leaderboard's car picture.</summary>
    public Picture? rimTop;
}

/// <summary>The five upgrade categories by index, as the garage numbers them everywhere.</summary>
public static class GarageCategories
{
    public const int Engine = 0;
    public const int Brakes = 1;
    public const int Suspension = 2;
    public const int Skin = 3;
    public const int Rims = 4;
    public const int Count = 5;

    /// <summary>The category type texts, by index.</summary>
    public static readonly IReadOnlyList<string> TypeTexts = ["Engine", "Brakes", "Suspension", "Skin", "Rims"];

    /// <summary>The index of a category type text, or -1 for a missing or unknown text.</summary>
    public static int IndexOf(string? type)
    {
        for (int i = 0; i < Count; i++)
            if (TypeTexts[i] == type) return i;
        return -1;
    }
}
