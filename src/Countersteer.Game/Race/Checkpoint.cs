using Countersteer.Platform.Core;

namespace Countersteer.Game.Race;

/// <summary>A checkpoint volume of a configuration's route; the scoring counts them in order and finishes at the last.</summary>
public sealed class Checkpoint : Component
{
    public int checkpointLap;

    /// <summary>Position along the route, counted from 0.</summary>
    public int checkpointNumber;

    /// <summary>Passing this checkpoint in order finishes the race.</summary>
    public bool isFinishCheckpoint;

    public bool nextLap;
}
