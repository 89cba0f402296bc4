using Countersteer.Platform.Core;

namespace Countersteer.Game.Race;

/// <summary>The parameters of one race configuration of a track, set on the "Config_" object in the scene.</summary>
public sealed class ConfigParameters : Component
{
    public float configTime;
    public float configMinSpeed;
    public int configCheckpointsNumber;
    public int topPoints;
}
