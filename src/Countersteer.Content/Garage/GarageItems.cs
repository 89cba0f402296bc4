using System.Collections.Concurrent;
using Countersteer.Content.Catalogue;
using Countersteer.Content.Procedural;
using Countersteer.Game.Garage;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Content.Garage;

/// <summary>The five categories' item lists from parts.json, with their pictures: part icons, paint swatches and rims.</summary>
public static class GarageItems
{
    private static readonly ConcurrentDictionary<Color, Picture> Swatches = new();
    private static readonly ConcurrentDictionary<Picture, Color> SwatchPaints = new();

    public static CategoryItems[] Create(GameWorld world, GameCatalogue catalogue, int category)
    {
        var (items, _) = catalogue.Parts.Category(category);
        return items.Select(p =>
        {
            var item = new CategoryItems
            {
                itemId = p.ItemId,
                itemType = GarageCategories.TypeTexts[category],
                itemName = p.ItemName,
                itemPrice = p.ItemPrice,
                itemRating = p.ItemRating,
                itemMass = p.ItemMass,
                itemPower = p.ItemPower,
                itemBrakingPower = p.ItemBrakingPower,
                itemHandling = p.ItemHandling,
                itemGrip = p.ItemGrip,
            };
            if (category == GarageCategories.Skin)
            {
                var paint = catalogue.Paints.First(m => m.MatId == p.ItemId);
                item.itemSkin = item.itemIcon = Swatch(Color.FromHex(paint.Color) ?? Color.White);
            }
            else if (category == GarageCategories.Rims)
            {
                var rim = ProceduralAssets.Shared.Rim(Enum.Parse<RimDesign>(p.Rim!), RimMetal(p));
                item.itemIcon = item.itemRimFront = item.itemRimRear = item.itemRimTop = rim;
            }
            // Each mechanical part its own icon, by its place in the category (the stock part first).
            else item.itemIcon = PartIcons.For(category, Array.IndexOf(items, p));
            return item;
        }).ToArray();
    }

    private static Color RimMetal(PartDefinition rim) => Color.FromHex(rim.Metal) ?? Palette.Silver;

    /// <summary>The metal colour of the rims with this id, silver for an unknown id.</summary>
    public static Color RimMetal(GameCatalogue catalogue, int rimsId) =>
        catalogue.Parts.Rims.FirstOrDefault(r => r.ItemId == rimsId) is { } rim ? RimMetal(rim) : Palette.Silver;

    /// <summary>A paint's swatch: a glossy rounded tile (96 x 96), drawn once per colour.</summary>
    public static Picture Swatch(Color paint) => Swatches.GetOrAdd(paint, c =>
    {
        var pic = new Picture("paint." + c, 96, 96) { Repeat = false };
        using (var r = new Raster(pic))
        {
            r.Fill(Figure.RoundRect(4, 4, 88, 88, 18), Paint.Vertical(4, 92, Color.Lerp(c, Color.White, 0.35f), c, 0.45f, Color.Lerp(c, Color.Black, 0.35f)));
            r.Fill(Figure.RoundRect(12, 10, 72, 22, 10), Color.White, opacity: 0.22f);
            r.Stroke(Figure.RoundRect(4, 4, 88, 88, 18), 2, Color.White, opacity: 0.35f);
            r.BleedEdges();
        }
        // GetOrAdd may run this factory twice when threads race for a new colour; registering here
        // covers the picture that is not kept too.
        SwatchPaints[pic] = c;
        return pic;
    });

    /// <summary>The paint of a swatch picture, or null for any other picture.</summary>
    public static Color? SwatchPaint(Picture picture) => SwatchPaints.TryGetValue(picture, out var c) ? c : null;
}
