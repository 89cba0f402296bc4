using System.Numerics;
using Countersteer.Game.Race;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Ghost;

/// <summary>
/// The figures no run of a level can beat: its quickest time, the straight line from the start through every
/// checkpoint to the finish at a speed no car comes near, and its most points, what the scoring pays at most in a
/// run's time plus every balloon of the track. A ghost beyond them was not driven, and would never be beaten.
/// </summary>
public readonly record struct RunLimits(float FastestTime, int Balloons)
{
    /// <summary>540 km/h, far beyond what any car of the game reaches.</summary>
    public const float FastestSpeed = 150f;

    /// <summary>How far a run's time may stand from its last sample's clock, seconds.</summary>
    public const float ClockSlack = 0.02f;

    /// <summary>The most points a run of <paramref name="seconds"/> can hold.</summary>
    public int MostPoints(float seconds) =>
        (int)Math.Clamp(MathF.Ceiling(MathF.Max(seconds, 0f) * PointsCounter.MostPointsPerSecond) + (double)Balloons * PointsCounter.BalloonPoints, 0, int.MaxValue);

    /// <summary>The limits of the track in the world now, for a car starting at <paramref name="start"/>.</summary>
    public static RunLimits Of(GameWorld world, Vector3 start)
    {
        var route = world.FindComponents<Checkpoint>().OrderBy(c => c.checkpointNumber).ToList();
        float metres = 0f;
        var from = start;
        foreach (var c in route)
        {
            metres += Vector3.Distance(from, c.Transform.Position);
            from = c.Transform.Position;
        }
        return new RunLimits(metres / FastestSpeed, world.FindAllWithTag(PointsCounter.TargetSphereTag).Count);
    }
}
