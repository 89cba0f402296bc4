using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Raylib_cs;
using PColor = Countersteer.Platform.Media.Color;

namespace Countersteer.Window;

/// <summary>The sky and the meshes of the world: sorted, culled by tile, sent in as few calls as the buffers allow.</summary>
public sealed partial class RaylibRenderer
{
    /// <summary>The sky's fade from its top colour to the horizon's, and a band below the horizon fading into the fog,
    /// where the view's horizon line crosses the screen. Drawn without blending: it is opaque, and behind the world in
    /// a 3D view, only where the depth buffer is still clear.</summary>
    private void DrawSky(SceneEnvironment env, Camera3D? view, int width, int height)
    {
        float horizon = height * 0.55f;
        if (view is Camera3D v)
        {
            var f = v.Target - v.Position;
            var flat = new Vector3(f.X, 0, f.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                // Where the horizon line crosses the screen's middle, from the pitch and the field of view.
                float pitch = MathF.Atan2(f.Y, flat.Length());
                float halfFov = v.FovY * MathUtil.Deg2Rad / 2;
                horizon = height / 2f + MathF.Tan(pitch) / MathF.Tan(halfFov) * height / 2f;
            }
            else
            {
                horizon = f.Y < 0 ? -1 : height + 1;
            }
        }
        int h = (int)Math.Clamp(horizon, 0, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(DrawMode.Quads);
        // Screen rows to the view's -1..1, up being +1.
        float Y(int row) => 1f - 2f * row / height;
        void Band(int from, int to, PColor top, PColor bottom)
        {
            var (t, b) = (ToRl(top), ToRl(bottom));
            Rlgl.Color4ub(t.R, t.G, t.B, t.A);
            Rlgl.Vertex3f(-1, Y(from), 0);
            Rlgl.Color4ub(b.R, b.G, b.B, b.A);
            Rlgl.Vertex3f(-1, Y(to), 0);
            Rlgl.Vertex3f(1, Y(to), 0);
            Rlgl.Color4ub(t.R, t.G, t.B, t.A);
            Rlgl.Vertex3f(1, Y(from), 0);
        }
        if (h > 0) Band(0, h, env.SkyTop, env.SkyHorizon);
        if (h < height) Band(h, h + Math.Max(1, (int)(height * 0.08f)), env.SkyHorizon, env.FogColor);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    private unsafe void DrawWorld(SceneScan scan, SceneEnvironment env, Vector3 eye, Camera3D view, int width, int height)
    {
        _opaque.Clear();
        _transparent.Clear();
        int order = 0;
        foreach (var r in scan.Renderers)
        {
            if (r.Material is not { } mat) continue;
            if (mat.Color.A <= 0.001f) continue;
            var size = r.LocalSize;
            var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(r.LocalOffset) * r.Transform.LocalToWorld;
            var gl = Geometry.ModelToGl(model);
            var call = new DrawCall { Renderer = r, Model = gl, Queue = mat.RenderQueue, Order = order++ };
            if (mat.IsTransparent)
            {
                call.Distance = Vector3.DistanceSquared(new Vector3(gl.M41, gl.M42, gl.M43), eye);
                _transparent.Add(call);
            }
            else
            {
                _opaque.Add(call);
            }
        }
        _opaque.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Order.CompareTo(b.Order));
        _transparent.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance));

        Rlgl.DrawRenderBatchActive();
        // Raylib's matrices are for column vectors; ours for row vectors.
        _viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        _eye = eye;
        _textured.SetScene(env, eye);
        _plain.SetScene(env, eye);
        _flat.SetScene(env, eye);

        // What is opaque is drawn without blending: a software rasteriser then only writes each pixel, not reads it too.
        Blend(false);
        foreach (var c in _opaque) DrawCallNow(c);
        Blend(true);
        DrawSky(env, view, width, height);
        // One flush in the middle of the frame, after the opaque meshes and the sky behind them, measured best under
        // software GL: flushing after the sky as well, or after each large mesh, made the frames no faster, and no
        // flush here saved the rasterisers 2 ms of work a frame but left the slowest frames a little slower.
        GlFlush.Now();
        Rlgl.DisableDepthMask();
        foreach (var c in _transparent) DrawCallNow(c);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private unsafe void DrawCallNow(in DrawCall c)
    {
        var r = c.Renderer;
        var mat = r.Material;
        // Meshes without a picture go to the card with shared corners when they are faceted.
        var parts = r.Mesh != null ? _gpu.Parts(r) : null;
        if (parts is { Length: 0 }) return;
        // What the view cannot see is not sent: the frustum in the model's own space against each part's box.
        var frustum = new Frustum(c.Model * _viewProjection);
        _visible.Clear();
        if (parts != null)
        {
            // With a far model, each cell of the grid shows one of the two, by how far the cell lies from the eye.
            var grid = r.Mesh!.Far != null ? _gpu.GridOf(r.Mesh) : null;
            var eyeLocal = Vector2.Zero;
            if (grid != null && Matrix4x4.Invert(c.Model, out var toModel))
            {
                var e = Vector3.Transform(_eye, toModel);
                eyeLocal = new Vector2(e.X, -e.Z);
            }
            for (int i = 0; i < parts.Length; i++)
            {
                var p = parts[i];
                if (grid is TileGrid g && p.Cell >= 0 ? p.Far != g.DistanceTo(p.Cell, eyeLocal) > r.Mesh.FarFrom : p.Far) continue;
                if (!frustum.Intersects(p.Min, p.Max)) continue;
                var centre = Vector3.Transform((p.Min + p.Max) / 2, c.Model);
                _visible.Add((mat.IsTransparent ? i : Vector3.DistanceSquared(centre, _eye), i));
            }
            // Visible tiles near to far, so nearer ground hides the far before it is shaded; those next to each other
            // in a buffer go as one draw, placed by its nearest tile.
            DrawRanges.Merge(parts, _visible, _draws);
        }
        else
        {
            _draws.Clear();
            if (r.Shape != PrimitiveShape.None && frustum.Intersects(new Vector3(-0.5f), new Vector3(0.5f))) _draws.Add(new DrawRange(0, -1, 0, 0));
        }
        if (_draws.Count == 0) return;

        // An opaque mesh whose picture has see-through parts is still blended.
        if (!mat.IsTransparent) Blend(mat.Texture != null && !_gpu.IsOpaque(mat.Texture));
        bool twoSided = r.Mesh?.TwoSided ?? r.Shape is PrimitiveShape.Plane or PrimitiveShape.Quad;
        if (twoSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        // The shader and this mesh's uniforms are set once (again only where its tiles change shader), then each run of
        // visible tiles in one buffer is one bare call: a software driver pays dearly for every program switch, and
        // checks its state on every call.
        LitShader? current = null;
        uint bound = 0;
        for (int k = 0, end; k < _draws.Count; k = end)
        {
            var d = _draws[k];
            int i = d.Part;
            end = i >= 0 ? DrawRanges.RunEnd(parts, _draws, k) : k + 1;
            var shader = mat.Texture != null ? _textured : i >= 0 && parts![i].Flat ? _flat : _plain;
            if (shader != current) Begin(shader, mat, twoSided, c.Model);
            current = shader;
            var mesh = i >= 0 ? parts![i].Mesh : _gpu.Primitive(r.Shape, PrimitiveDetail(c.Model));
            // A buffer already bound is not bound again.
            if (mesh.VaoId != bound && !Rlgl.EnableVertexArray(mesh.VaoId)) continue;
            bound = mesh.VaoId;
            if (i >= 0) GlMultiDraw.Ranges(_draws, k, end);
            else Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        Rlgl.DisableVertexArray();
        if (mat.Texture != null)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    /// <summary>Switches blending on or off, only when it changes.</summary>
    private void Blend(bool on)
    {
        if (_blending == on) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <summary>How finely to cut a round primitive with this model matrix, from how big it stands on screen.</summary>
    private int PrimitiveDetail(in Matrix4x4 model)
    {
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float radius = scale * 0.5f;
        float distance = Vector3.Distance(model.Translation, _eye) - radius;
        return distance <= 0.01f ? 0 : Geometry.DetailFor(radius / distance * _focalPixels);
    }

    /// <summary>Puts a shader to work for one mesh: its picture, colour, flags and matrices.</summary>
    private unsafe void Begin(LitShader shader, Platform.Media.Material mat, bool twoSided, in Matrix4x4 glModel)
    {
        Rlgl.EnableShader(shader.Shader.Id);
        if (mat.Texture != null)
        {
            LitShader.Set(shader.Uv, new Vector4(mat.TextureScale.X, mat.TextureScale.Y, mat.TextureOffset.X, mat.TextureOffset.Y));
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_gpu.Texture(mat.Texture).Id);
            int slot = 0;
            Rlgl.SetUniform(shader.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        var tint = ToRl(mat.Color);
        LitShader.Set(shader.Diffuse, new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f));
        LitShader.Set(shader.Flags, new Vector2(mat.Unlit ? 1 : 0, twoSided ? 1 : 0));
        // Raylib's matrices are for column vectors; ours for row vectors.
        var model = Matrix4x4.Transpose(glModel);
        Rlgl.SetUniformMatrix(shader.Model, model);
        Rlgl.SetUniformMatrix(shader.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(shader.Mvp, Matrix4x4.Transpose(glModel * _viewProjection));
    }
}
