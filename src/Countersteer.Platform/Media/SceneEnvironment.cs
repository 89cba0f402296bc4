using System.Numerics;

namespace Countersteer.Platform.Media;

/// <summary>The light and air of the loaded scene: a directional sun, ambient light, the sky gradient and fog.</summary>
public sealed class SceneEnvironment
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.85f);
    public Color AmbientColor { get; set; } = new(0.35f, 0.4f, 0.5f);
    public Color SkyTop { get; set; } = new(0.25f, 0.45f, 0.8f);
    public Color SkyHorizon { get; set; } = new(0.75f, 0.82f, 0.9f);
    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 600f;
}
