namespace Countersteer.Content.Catalogue;

/// <summary>What one upgrade part adds to a car's figures, as the garage sums them.</summary>
public sealed record PartFigures(string Name, int Mass, int Power, int BrakingPower, int Grip);

/// <summary>
/// The driven car is set up from a catalogue car's figures plus the five parts installed on it; the handling model
/// divides by its power, mass, braking and grip, so none of them may come to 0 or below with any choice of parts.
/// The garage adds power and braking as round(tuneKoeff x part), each part's term rounded by itself (halves to even),
/// and mass and grip as they stand.
/// </summary>
public static class CarFigureRules
{
    /// <summary>No part lists: the car's own figures are checked alone.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<PartFigures>> NoParts = [];

    private static readonly (string Member, Func<CarDefinition, int> Car, Func<PartFigures, float, int> Part)[] Figures =
    {
        ("mass", c => c.Mass, (p, _) => p.Mass),
        ("power", c => c.Power, (p, k) => (int)MathF.Round(k * p.Power)),
        ("brakingPower", c => c.BrakingPower, (p, k) => (int)MathF.Round(k * p.BrakingPower)),
        ("grip", c => c.Grip, (p, _) => p.Grip),
    };

    /// <summary>
    /// Refuses the car when a figure, with the lowest part of every category in <paramref name="categories"/> (one list
    /// of the parts a car can have installed per category), comes to 0 or less; the fault names the parts.
    /// </summary>
    public static void Check(ContentRules rules, string entry, CarDefinition car, IReadOnlyList<IReadOnlyList<PartFigures>> categories)
    {
        foreach (var (member, own, part) in Figures)
        {
            long total = own(car);
            var lowest = new List<string>();
            foreach (var parts in categories)
            {
                if (parts.Count == 0) continue;
                var worst = parts.MinBy(p => part(p, car.TuneKoeff))!;
                int term = part(worst, car.TuneKoeff);
                if (term >= 0) continue;
                total += term;
                lowest.Add(worst.Name);
            }
            if (total > 0) continue;
            rules.Require(false, entry, lowest.Count == 0
                ? $"{member} is {own(car)}; it must be above 0, the handling model divides by it."
                : $"{member} comes to {total} with {string.Join(", ", lowest)} installed; it must stay above 0 with any parts, the handling model divides by it.");
        }
    }
}
