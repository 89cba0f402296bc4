using Countersteer.Platform.Core;

namespace Countersteer.Platform.Media;

/// <summary>Platform media components advanced once a frame after the late ticks.</summary>
internal interface IMediaTick
{
    bool TicksWhileInactive { get; }
    void MediaTick(GameWorld world);
}
