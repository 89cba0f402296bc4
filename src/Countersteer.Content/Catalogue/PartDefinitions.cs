using Countersteer.Content.Procedural;
using Countersteer.Game.Garage;

namespace Countersteer.Content.Catalogue;

/// <summary>One upgrade part of parts.json: what it adds to a car and what it costs before the car's tune factor.</summary>
public sealed record PartDefinition
{
    /// <summary>The car's part id for its category names it; equals the position, and for a skin the paint's matId.</summary>
    public required int ItemId { get; init; }
    public required string ItemName { get; init; }
    public required int ItemPrice { get; init; }
    public int ItemRating { get; init; }
    public int ItemMass { get; init; }
    public int ItemPower { get; init; }
    public int ItemBrakingPower { get; init; }
    public int ItemHandling { get; init; }
    public int ItemGrip { get; init; }
    /// <summary>Rims only: the spoke design, a member of <see cref="RimDesign"/>.</summary>
    public string? Rim { get; init; }
    /// <summary>Rims only: the metal colour "#RRGGBB".</summary>
    public string? Metal { get; init; }

    public PartFigures Figures => new(ItemName, ItemMass, ItemPower, ItemBrakingPower, ItemGrip);
}

/// <summary>parts.json: the five upgrade categories' item lists, in display order.</summary>
public sealed record PartsDefinition
{
    public required PartDefinition[] Engines { get; init; }
    public required PartDefinition[] Brakes { get; init; }
    public required PartDefinition[] Suspensions { get; init; }
    public required PartDefinition[] Skins { get; init; }
    public required PartDefinition[] Rims { get; init; }

    /// <summary>The list of a category index, and the name of its list in the file.</summary>
    public (PartDefinition[] Items, string List) Category(int index) => index switch
    {
        GarageCategories.Engine => (Engines, "engines"),
        GarageCategories.Brakes => (Brakes, "brakes"),
        GarageCategories.Suspension => (Suspensions, "suspensions"),
        GarageCategories.Skin => (Skins, "skins"),
        _ => (Rims, "rims"),
    };
}

/// <summary>The checks of parts.json on its own, and the rules that tie the garage's parts, cars and store offers together.</summary>
public static class GarageRules
{
    /// <summary>
    /// The most grip a car may reach with any parts. On flat ground a handbrake throw held with steering taps keeps the
    /// slide for the whole 6 s up to a grip of about 300 (the Kestrel and the Halcyon Prototype alike); at 350 it
    /// breaks after 1 to 3 s and at 400 after 1 s, so every combination stays at 300 or below.
    /// </summary>
    public const int GripLimit = 300;

    /// <summary>
    /// The most power a car may reach with any parts. Top speed climbs steeply with power near the top of the range
    /// (the Halcyon's design: 197 km/h at 950, 279 at 1150, 404 at 1250), so a fully tuned top car stays near the rest.
    /// </summary>
    public const int PowerLimit = 1100;

    /// <summary>Every category needs a choice worth making.</summary>
    public const int MinItems = 5;

    public static void Check(ContentRules r, PartsDefinition parts)
    {
        for (int c = 0; c < GarageCategories.Count; c++)
        {
            var (items, list) = parts.Category(c);
            r.Require(items.Length >= MinItems, list, $"there are {items.Length} parts; a category offers at least {MinItems}.");
            r.Each(items, list, p => p.ItemName, (p, e) =>
            {
                int i = Array.IndexOf(items, p);
                r.Require(p.ItemId == i, e, $"itemId is {p.ItemId}, but ids equal positions, so it must be {i}.");
                r.Named(e, "itemName", p.ItemName);
                r.Require(p.ItemPrice >= 0, e, $"itemPrice is {p.ItemPrice}; a price cannot be negative.");
                bool rim = c == GarageCategories.Rims;
                r.Require(rim == (p.Rim != null), e, rim ? "a rim names its spoke design in rim." : "only rims name a spoke design.");
                if (p.Rim != null)
                    r.OneOf(e, "rim", p.Rim, Enum.GetNames<RimDesign>());
                if (rim) r.Colour(e, "metal", p.Metal ?? "");
            });
        }
    }

    /// <summary>
    /// Each car's part ids name parts and its pictures are car pictures, each skin names a paint, no store offer sells a
    /// locked car, and with every choice of parts a car's figures stay above 0 and its grip at most <see cref="GripLimit"/>.
    /// </summary>
    public static void CrossCheck(GameCatalogue c)
    {
        var parts = new ContentRules(CatalogueLoader.PartsFile);
        for (int i = 0; i < c.Parts.Skins.Length; i++)
        {
            var s = c.Parts.Skins[i];
            parts.Require(c.Paints.Any(p => p.MatId == s.ItemId), ContentRules.Entry(i, s.ItemName, "skins"),
                $"itemId {s.ItemId} is not the matId of any paint in {CatalogueLoader.PaintsFile}; a skin is a paint.");
        }

        // A locked car is a car to look at: one bought through the store would be owned and locked, a state the garage has no screen for.
        var store = new ContentRules(CatalogueLoader.StoreFile);
        for (int i = 0; i < c.StoreItems.Count; i++)
        {
            var s = c.StoreItems[i];
            if (s.Money > 0 || (uint)s.CarId >= (uint)c.Cars.Count) continue;
            store.Require(!c.Cars[s.CarId].Locked, ContentRules.Entry(i, s.StoreitemName), $"carId {s.CarId} names {c.Cars[s.CarId].CarName}, a locked car; the store sells only cars the garage could show as owned.");
        }

        var cars = new ContentRules(CatalogueLoader.CarsFile);
        var categories = Enumerable.Range(0, GarageCategories.Count).Select(k => c.Parts.Category(k).Items).ToArray();
        for (int i = 0; i < c.Cars.Count; i++)
        {
            var car = c.Cars[i];
            var e = ContentRules.Entry(i, car.CarName);
            var pictures = Garage.CarPictures.TemplateNames.ToList();
            cars.Require(pictures.Contains(car.CarPrefab2d), e, $"carPrefab2d \"{car.CarPrefab2d}\" is not a car picture template.");
            cars.Require(pictures.Contains(car.CarPrefab2dTop), e, $"carPrefab2dTop \"{car.CarPrefab2dTop}\" is not a car picture template.");
            int[] ids = [car.EngineId, car.BrakesId, car.SuspensionId, car.SkinId, car.RimsId];
            string[] members = ["engineId", "brakesId", "suspensionId", "skinId", "rimsId"];
            for (int k = 0; k < GarageCategories.Count; k++)
            {
                var (items, list) = c.Parts.Category(k);
                cars.Require(items.Any(p => p.ItemId == ids[k]), e, $"{members[k]} {ids[k]} is not the itemId of any of the {list} in {CatalogueLoader.PartsFile}.");
            }
            CarFigureRules.Check(cars, e, car, categories.Select(l => (IReadOnlyList<PartFigures>)l.Select(p => p.Figures).ToList()).ToList());
            var strongest = categories.Select(l => l.MaxBy(p => GarageManager.Tuned(car.TuneKoeff, p.ItemPower))!)
                .Where(p => GarageManager.Tuned(car.TuneKoeff, p.ItemPower) > 0).ToList();
            int power = car.Power + strongest.Sum(p => GarageManager.Tuned(car.TuneKoeff, p.ItemPower));
            cars.Require(power <= PowerLimit, e, strongest.Count == 0
                ? $"power is {car.Power}; above {PowerLimit} a car outruns every track."
                : $"power comes to {power} with {string.Join(", ", strongest.Select(p => p.ItemName))} installed at tuneKoeff {car.TuneKoeff.ToString(System.Globalization.CultureInfo.InvariantCulture)}; above {PowerLimit} a car outruns every track.");
            var grippiest = categories.Select(l => l.MaxBy(p => p.ItemGrip)!).Where(p => p.ItemGrip > 0).ToList();
            int grip = car.Grip + grippiest.Sum(p => p.ItemGrip);
            cars.Require(grip <= GripLimit, e, grippiest.Count == 0
                ? $"grip is {car.Grip}; above {GripLimit} a car grips too hard to drift."
                : $"grip comes to {grip} with {string.Join(", ", grippiest.Select(p => p.ItemName))} installed; above {GripLimit} a car grips too hard to drift.");
        }
    }
}
