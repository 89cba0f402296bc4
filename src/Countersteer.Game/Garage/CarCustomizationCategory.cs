/*
 * Selects which numbered child object is visible: GetPartNumber stores the number first, then
 * DisableAllInCategory hides variants 1 to 5 and shows the stored one.
 */
using System.Globalization;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Garage;

/// <summary>Shows one of five numbered variants among its children: "{category}_1" to "{category}_5".</summary>
public sealed class CarCustomizationCategory : Component
{
    public string category = "";
    public int partNumber;

    public void GetPartNumber(int _partNumber) => partNumber = _partNumber;

    public void DisableAllInCategory()
    {
        for (int n = 1; n <= 5; n++) Variant(n)?.SetActive(false);
        // Comes after the loop, which also hides the chosen variant; a number with no matching
        // child shows nothing.
        Variant(partNumber)?.SetActive(true);
    }

    private SceneObject? Variant(int n)
    {
        string name = category + "_" + n.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.Children[i].SceneObject;
            if (child.Name == name) return child;
        }
        return null;
    }
}
