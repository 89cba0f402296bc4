using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.AudioFx;

/// <summary>
/// Distance for sources that have no place of their own in the mixer: each frame the sources' volumes are their set
/// volumes scaled by how far this object is from the player's car (full within <see cref="nearDistance"/>, falling
/// with the distance beyond it, silent past <see cref="farDistance"/>). Mutes stay the sound's own business.
/// </summary>
public sealed class SoundFalloff : Component
{
    public AudioSource[] sources = [];
    public float nearDistance = 10f;
    public float farDistance = 250f;

    private float[] _volumes = [];

    protected override void OnStart() => _volumes = sources.Select(s => s.Volume).ToArray();

    protected override void OnFrame()
    {
        var listener = CameraHolder.playerCarTransform;
        float gain = listener == null || listener.IsDestroyed ? 1f : Gain(System.Numerics.Vector3.Distance(listener.Transform.Position, Transform.Position));
        for (int i = 0; i < sources.Length && i < _volumes.Length; i++) sources[i].Volume = _volumes[i] * gain;
    }

    /// <summary>1 up to the near distance, then near / distance, and 0 from the far distance on.</summary>
    public float Gain(float distance)
    {
        if (distance >= farDistance) return 0f;
        return distance <= nearDistance ? 1f : nearDistance / distance;
    }
}
