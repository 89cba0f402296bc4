using Countersteer.Platform.Core;

namespace Countersteer.Game.Race;

/// <summary>Gives the start signal; bound to the end of the race's start intro.</summary>
public sealed class StartTrigger : Component
{
    public void StartRaceTrigger() => RaceManager.Instance?.StartRace();
}
