/*
 * Lays out each text of the scene as glyph quads in the camera's plane and sends them through
 * rlgl's batch. DrawWorldText works out where each line and glyph goes, and Quad emits the four
 * corners. It runs inside the 3D mode, after the meshes and particles, so the depth they left can
 * hide the text.
 */
using System.Numerics;
using Countersteer.Platform.Media;
using Raylib_cs;
using PColor = Countersteer.Platform.Media.Color;
using RColor = Raylib_cs.Color;

namespace Countersteer.Window;

/// <summary>Text standing in the world.</summary>
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Call between Rlgl.Begin(DrawMode.Quads) and End, with the glyph's texture set. Corners run
    /// top left, bottom left, bottom right, top right, and v0 belongs to the upper edge.
    /// </summary>
    private static void Quad(Vector3 centre, Vector3 halfRight, Vector3 halfUp, float u0, float v0, float u1, float v1, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var a = centre - halfRight + halfUp;
        var b = centre - halfRight - halfUp;
        var d = centre + halfRight - halfUp;
        var e = centre + halfRight + halfUp;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    /// <summary>World text: a line of glyph quads centred on the object, facing the camera, hidden behind nearer things.</summary>
    private void DrawWorldText(SceneScan scan, SceneEnvironment env, Camera3D view, Vector3 eye)
    {
        if (scan.Texts.Count == 0) return;
        var (right, up) = Billboard(view);
        // Batched vertices take the state in force when they are flushed, so earlier ones must go
        // out before it changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var wt in scan.Texts)
        {
            if (string.IsNullOrEmpty(wt.Text) || wt.Size <= 0 || wt.Color.A <= 0.004f) continue;
            var centre = Geometry.ToGl(wt.Transform.Position);
            var lines = wt.Text.Split('\n');
            var m = _fonts.Metrics(true);
            float k = wt.Size / m.BaseSize;
            float lineHeight = wt.Size * 1.15f;
            // Centres the block: two lines of size 1 start at 1.075 and -0.075, and the last ends
            // at -1.075.
            float top = (lines.Length - 1) * lineHeight / 2 + wt.Size / 2;
            // Fog shifts the colour only; the text keeps its own alpha.
            var color = PColor.Lerp(wt.Color, env.FogColor.WithAlpha(wt.Color.A), Fog(env, Vector3.Distance(centre, eye)));
            var rc = ToRl(color);
            for (int li = 0; li < lines.Length; li++)
            {
                float width = m.Measure(lines[li], wt.Size);
                float x = -width / 2;
                float y = top - li * lineHeight;
                foreach (var rune in lines[li].EnumerateRunes())
                {
                    // A missing glyph is skipped without advancing x.
                    if (!_fonts.Glyph(rune.Value, true, out var tex, out var src, out var off, out var adv, out _)) continue;
                    if (rune.Value != ' ' && src.Width > 0)
                    {
                        float w = src.Width * k, h = src.Height * k;
                        // Glyph offsets run down from the line's top left, hence the minus on up;
                        // the halves reach the quad's centre.
                        var c = centre + right * (x + off.X * k + w / 2) + up * (y - off.Y * k - h / 2);
                        Rlgl.SetTexture(tex.Id);
                        Rlgl.Begin(DrawMode.Quads);
                        Quad(c, right * (w / 2), up * (h / 2), src.X / tex.Width, src.Y / tex.Height,
                            (src.X + src.Width) / tex.Width, (src.Y + src.Height) / tex.Height, rc);
                        Rlgl.End();
                    }
                    x += adv * k;
                }
            }
        }
        Rlgl.SetTexture(0);
        // Flushed before the state is restored, or the text would write depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
