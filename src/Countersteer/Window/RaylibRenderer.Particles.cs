using System.Numerics;
using Countersteer.Platform.Media;
using Raylib_cs;
using PColor = Countersteer.Platform.Media.Color;
using RColor = Raylib_cs.Color;

namespace Countersteer.Window;

/// <summary>Smoke and other particles: soft camera-facing puffs, far to near.</summary>
public sealed partial class RaylibRenderer
{
    /// <summary>The puff's opacity at a distance from its middle, in half its size (the shader's sums).</summary>
    public static float PuffAlpha(float d) => SmoothStep(1 - d);

    /// <summary>0 up to 0, 1 from 1, and an S-curve between, flat at both ends.</summary>
    private static float SmoothStep(float k)
    {
        k = Math.Clamp(k, 0, 1);
        return k * k * (3 - 2 * k);
    }

    /// <summary>A puff is drawn as an octagon whose sides stand where it is less than a 255th opaque, not as the
    /// square round it: the corners are blended for nothing, and cutting them is a quarter of the smoke's pixels.</summary>
    public static readonly Vector2[] PuffOutline = Enumerable.Range(0, 8).Select(k =>
    {
        const float side = 0.964f;
        float a = MathF.PI / 8 + k * MathF.PI / 4, r = side / MathF.Cos(MathF.PI / 8);
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }).ToArray();

    private void DrawParticles(SceneScan scan, SceneEnvironment env, Camera3D view, Vector3 eye)
    {
        if (scan.Emitters.Count == 0) return;
        _emitters.Clear();
        foreach (var e in scan.Emitters)
            if (e.Count > 0) _emitters.Add((e, Vector3.DistanceSquared(Geometry.ToGl(e.Transform.Position), eye)));
        if (_emitters.Count == 0) return;
        _emitters.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        var (right, up) = Billboard(view);
        var forward = Vector3.Normalize(view.Target - view.Position);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_puff);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var (e, _) in _emitters)
        {
            foreach (ref readonly var p in e.Particles)
            {
                var (size, color) = e.Look(p);
                if (color.A <= 0.004f || size <= 0) continue;
                var pos = Geometry.ToGl(p.Position);
                float depth = Vector3.Dot(pos - eye, forward);
                float alpha = Visible(color.A * NearFade(depth, size), size * 0.5f / MathF.Max(depth, 0.01f) * _focalPixels);
                if (alpha <= 0) continue;
                color = color.WithAlpha(alpha);
                float fog = Fog(env, Vector3.Distance(pos, eye));
                var c = PColor.Lerp(color, env.FogColor.WithAlpha(color.A), fog);
                Puff(pos, right * (size * 0.5f), up * (size * 0.5f), ToRl(c));
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>One puff: a fan of six triangles over its outline, the texture coordinates giving the shader the
    /// distance from the middle.</summary>
    private static void Puff(Vector3 centre, Vector3 halfRight, Vector3 halfUp, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(18);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int t = 1; t < PuffOutline.Length - 1; t++)
        {
            Corner(PuffOutline[0]);
            Corner(PuffOutline[t]);
            Corner(PuffOutline[t + 1]);
        }

        void Corner(Vector2 q)
        {
            var v = centre + halfRight * q.X + halfUp * q.Y;
            Rlgl.TexCoord2f(0.5f + 0.5f * q.X, 0.5f - 0.5f * q.Y);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    /// <summary>The camera's right and up axes in GL space, for things that face it.</summary>
    private static (Vector3 Right, Vector3 Up) Billboard(Camera3D view)
    {
        var f = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Cross(f, view.Up);
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Normalize(Vector3.Cross(right, f));
        return (right, up);
    }

    /// <summary>How much of a puff shows at this depth in front of the eye: one about to wrap round the camera fades
    /// out, so drifting smoke does not white out the screen (and a software rasteriser does not blend it over the whole
    /// screen several times a frame).</summary>
    public static float NearFade(float depth, float size) => SmoothStep(depth / size - 0.5f);

    /// <summary>The opacity a puff is drawn with: one too faint to move a pixel by a step of 255 is not drawn at all,
    /// and up to three steps it fades in, so none pops. A third of the smoke's pixels came from puffs that faint, most
    /// of them wrapping round the camera, each blended over the whole screen for nothing. A puff spanning much of the
    /// screen (<paramref name="screenRadius"/>, its half-width in pixels) needs more: from 150 to 400 pixels the floor
    /// rises to 4 steps. Such puffs sit round the camera, where over half the smoke's pixels came from them, and one that
    /// faint is a haze none sees go.</summary>
    public static float Visible(float alpha, float screenRadius = 0)
    {
        float floor = 1 + 3 * Math.Clamp((screenRadius - 150) / 250, 0, 1);
        return alpha * Math.Clamp((alpha * 255 - floor) / 2, 0, 1);
    }

    private static float Fog(SceneEnvironment env, float distance) =>
        Math.Clamp((distance - env.FogStart) / MathF.Max(env.FogEnd - env.FogStart, 0.001f), 0, 1);
}
