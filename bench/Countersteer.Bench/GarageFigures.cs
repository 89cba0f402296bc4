using Countersteer.Content.Catalogue;
using Countersteer.Game.Garage;

namespace Countersteer.Bench;

/// <summary>
/// What the garage's parts do to the drive: every catalogue car as bought and with the top part of every category (the
/// most power, braking, handling and grip, the lightest rims), in the car table's columns. Run with:
/// dotnet run -c Release --project bench/Countersteer.Bench -- --garage-figures
/// </summary>
public static class GarageFigures
{
    public static void Run(TextWriter o)
    {
        var catalogue = CatalogueLoader.LoadEmbedded();
        var parts = catalogue.Parts;
        PartDefinition[] top =
        [
            parts.Engines.MaxBy(p => p.ItemPower)!, parts.Brakes.MaxBy(p => p.ItemBrakingPower)!,
            parts.Suspensions.MaxBy(p => p.ItemGrip)!, parts.Rims.MinBy(p => p.ItemMass)!,
        ];
        o.WriteLine("| car | 0-100 km/h (s) | top speed (km/h, 60 s) | flick + taps: % of 6 s at 30-50 deg | longest 25-55 deg (s) | speed after (m/s) |");
        o.WriteLine("|---|---|---|---|---|---|");
        foreach (var car in catalogue.Cars)
        {
            o.WriteLine(DrivingFigures.CarRow(car with { CarName = car.CarName + ", as bought" }));
            var upgraded = car with
            {
                CarName = $"{car.CarName}, {string.Join(" + ", top.Select(p => p.ItemName))}",
                Mass = car.Mass + top.Sum(p => p.ItemMass),
                Power = car.Power + top.Sum(p => GarageManager.Tuned(car.TuneKoeff, p.ItemPower)),
                BrakingPower = car.BrakingPower + top.Sum(p => GarageManager.Tuned(car.TuneKoeff, p.ItemBrakingPower)),
                Handling = car.Handling + top.Sum(p => p.ItemHandling),
                Grip = car.Grip + top.Sum(p => p.ItemGrip),
            };
            o.WriteLine(DrivingFigures.CarRow(upgraded));
        }
    }
}
