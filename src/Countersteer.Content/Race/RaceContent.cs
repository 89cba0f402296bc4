using Countersteer.Content.Tracks;
using Countersteer.Platform.Core;

namespace Countersteer.Content.Race;

/// <summary>Installs the racing content: the track scenes (3 and up) and the development launch (--race, --autopilot,
/// the "car" trace line).</summary>
public static class RaceContent
{
    public static void Install(GameWorld world, LaunchOptions options)
    {
        TrackScenes.Install(world, options);
        RaceLaunch.Install(world, options);
    }
}
