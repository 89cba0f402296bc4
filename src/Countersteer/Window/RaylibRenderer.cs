using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Raylib_cs;
using PColor = Countersteer.Platform.Media.Color;
using RColor = Raylib_cs.Color;

namespace Countersteer.Window;

/// <summary>
/// Draws a frame: the sky, every active mesh renderer lit by the scene's sun and ambient light with distance fog
/// (opaque things by render queue, then transparent ones far to near), particles as camera-facing quads, text in the
/// world, and the canvas on top. The world is left-handed (+z forward) and OpenGL right-handed, so every position and
/// direction has its z negated on the way in; the picture is not mirrored.
/// Large opaque meshes are drawn as tiles, near to far, and anything whose box lies outside the view is skipped;
/// the frame is flushed to the driver once after the opaque meshes and the sky behind them, so a software rasteriser
/// fills those pixels while the rest is still being sent. Light and fog are worked out per vertex, and faceted meshes
/// without a picture share their corners and are drawn flat-shaded.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    // Light and fog are worked out per vertex: the content is flat-shaded low-poly, so a face looks the same, and a
    // software rasteriser sets up and fills far fewer values per triangle and per pixel than with per-pixel light.
    private const string VertexShaderHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform vec2 flags;
        // The lit colour, and how much of the fog lies over it.
        void Light(out vec4 lit, out float fog)
        {
            vec3 toEye = viewPosition - vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (flags.y > 0.5 && dot(n, toEye) < 0.0) n = -n;
            vec3 light = flags.x > 0.5 ? vec3(1.0) : ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
            fog = clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            vec4 base = colDiffuse * vertexColor;
            lit = vec4(base.rgb * light, base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        // What the picture is multiplied by (light, less the fog), and the fog added on top.
        void Shade(out vec4 scale, out vec3 fogged)
        {
            vec4 lit;
            float fog;
            Light(lit, fog);
            scale = vec4(lit.rgb * (1.0 - fog), lit.a);
            fogged = fogColor * fog;
        }

        """;

    private const string TexturedVertexShader = VertexShaderHead + """
        out vec2 fragTexCoord;
        out vec4 fragScale;
        out vec3 fragFog;
        void main()
        {
            Shade(fragScale, fragFog);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        }
        """;

    private const string TexturedFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragScale;
        in vec3 fragFog;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragScale.rgb + fragFog, t.a * fragScale.a);
        }
        """;

    // Without a picture the whole colour is the vertex's: one value to carry across each triangle.
    private const string PlainVertexShader = VertexShaderHead + """
        out vec4 fragColor;
        void main()
        {
            vec4 scale;
            vec3 fogged;
            Shade(scale, fogged);
            fragColor = vec4(scale.rgb + fogged, scale.a);
        }
        """;

    private const string PlainFragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // A faceted mesh built with shared corners: each face's light comes whole from its own last corner, the fog
    // still runs smoothly across it (a mountain face spans hundreds of metres of it).
    private const string FlatVertexShader = VertexShaderHead + """
        flat out vec4 fragColor;
        out float fragFog;
        void main()
        {
            Light(fragColor, fragFog);
        }
        """;

    private const string FlatFragmentShader = """
        #version 330
        flat in vec4 fragColor;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fogColor, fragFog), fragColor.a);
        }
        """;

    /// <summary>A compiled shader and where its uniforms are.</summary>
    private sealed class LitShader
    {
        public readonly Shader Shader;
        public readonly int Uv, Sun, SunColor, Ambient, Fog, FogRange, View, Flags, Mvp, Model, Normal, Diffuse, Texture;

        public LitShader(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Uv = Raylib.GetShaderLocation(Shader, "uvTransform");
            Sun = Raylib.GetShaderLocation(Shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            Fog = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            View = Raylib.GetShaderLocation(Shader, "viewPosition");
            Flags = Raylib.GetShaderLocation(Shader, "flags");
            Mvp = Raylib.GetShaderLocation(Shader, "mvp");
            Model = Raylib.GetShaderLocation(Shader, "matModel");
            Normal = Raylib.GetShaderLocation(Shader, "matNormal");
            Diffuse = Raylib.GetShaderLocation(Shader, "colDiffuse");
            Texture = Raylib.GetShaderLocation(Shader, "texture0");
        }

        /// <summary>Sets a uniform of the shader at work (a location of -1, one the shader does without, is skipped).</summary>
        public static unsafe void Set(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
        public static unsafe void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
        public static unsafe void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }

        /// <summary>The frame's sun, ambient light, fog and eye.</summary>
        public void SetScene(SceneEnvironment env, Vector3 eye)
        {
            Rlgl.EnableShader(Shader.Id);
            Set(Sun, Vector3.Normalize(Geometry.ToGl(env.SunDirection.LengthSquared() > 0 ? env.SunDirection : -Vector3.UnitY)));
            Set(SunColor, Rgb(env.SunColor));
            Set(Ambient, Rgb(env.AmbientColor));
            Set(Fog, Rgb(env.FogColor));
            Set(FogRange, new Vector2(env.FogStart, MathF.Max(env.FogEnd, env.FogStart + 0.01f)));
            Set(View, eye);
            Rlgl.DisableShader();
        }
    }

    private readonly GpuCache _gpu;
    private readonly FontLibrary _fonts;
    private readonly CanvasRenderer _canvas;
    private readonly LitShader _textured;
    private readonly LitShader _plain;
    private readonly LitShader _flat;
    private readonly Shader _puff;
    private readonly Shader _sky;
    private readonly List<DrawCall> _opaque = new();
    private readonly List<(float Key, int Index)> _visible = new();
    private readonly List<DrawRange> _draws = new();
    private Matrix4x4 _viewProjection;
    private bool _blending = true;
    private Vector3 _eye;
    // Pixels on screen a unit at unit distance spans along the view's middle.
    private float _focalPixels;
    private readonly List<DrawCall> _transparent = new();
    private readonly List<(ParticleEmitter Emitter, float Distance)> _emitters = new();

    private struct DrawCall
    {
        public MeshRenderer Renderer;
        public Matrix4x4 Model;
        public float Distance;
        public int Queue;
        public int Order;
    }

    public RaylibRenderer(GpuCache gpu, FontLibrary fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
        _canvas = new CanvasRenderer(gpu, fonts);
        _textured = new LitShader(TexturedVertexShader, TexturedFragmentShader);
        _plain = new LitShader(PlainVertexShader, PlainFragmentShader);
        _flat = new LitShader(FlatVertexShader, FlatFragmentShader);
        _puff = Raylib.LoadShaderFromMemory(null, PuffFragmentShader);
        _sky = Raylib.LoadShaderFromMemory(SkyVertexShader, PlainFragmentShader);
    }

    public CanvasRenderer Canvas => _canvas;

    /// <summary>A puff is a soft round spot, bright in the middle and fading to nothing at its edge, worked out per pixel
    /// rather than read from a picture: under a software rasteriser the smoke is mostly fill, and a few sums cost less
    /// than a filtered texture read.</summary>
    private const string PuffFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragTexCoord * 2.0 - 1.0), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a * a * (3.0 - 2.0 * a));
        }
        """;

    /// <summary>The sky is drawn behind the world, after its opaque meshes: its corners come in the screen's own
    /// coordinates and stand at the far end of the depth range, so it fills only what nothing covers. Its colour is
    /// the vertex's, as a plain mesh's.</summary>
    private const string SkyVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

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

    /// <summary>Draws the whole frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameWorld world, SceneScan scan, int width, int height)
    {
        var env = world.Environment;
        var cam = scan.MainCamera;
        Camera3D view = default;
        Vector3 eye = default;
        if (cam != null)
        {
            var t = cam.Transform;
            eye = Geometry.ToGl(t.Position);
            view = new Camera3D
            {
                Position = eye,
                Target = eye + Geometry.ToGl(t.Forward),
                Up = Geometry.ToGl(t.Up),
                FovY = Math.Clamp(cam.FieldOfView, 1f, 179f),
                Projection = CameraProjection.Perspective,
            };
        }
        _focalPixels = height / 2f / MathF.Tan(Math.Clamp(view.FovY, 1f, 179f) * MathUtil.Deg2Rad / 2);
        // A canvas that covers the screen with something opaque hides the world: it is not drawn at all.
        bool covered = _canvas.Prepare(world);
        // Below the sky's fade the ground's fog colour shows wherever nothing is drawn.
        Raylib.ClearBackground(ToRl(env.FogColor));
        if (covered) cam = null;
        else if (cam == null) DrawSky(env, null, width, height);
        if (cam != null)
        {
            Rlgl.SetClipPlanes(Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 1f, cam.Far));
            Raylib.BeginMode3D(view);
            DrawWorld(scan, env, eye, view, width, height);
            DrawParticles(scan, env, view, eye);
            DrawWorldText(scan, env, view, eye);
            Raylib.EndMode3D();
        }
        _canvas.Draw(width, height);
    }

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
        var parts = r.Mesh != null ? _gpu.Mesh(r.Mesh, tiled: !mat.IsTransparent, shareCorners: mat.Texture == null) : null;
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
                float alpha = Visible(color.A * NearFade(Vector3.Dot(pos - eye, forward), size));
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
    /// of them wrapping round the camera, each blended over the whole screen for nothing.</summary>
    public static float Visible(float alpha) => alpha * Math.Clamp((alpha * 255 - 1) / 2, 0, 1);

    private static float Fog(SceneEnvironment env, float distance) =>
        Math.Clamp((distance - env.FogStart) / MathF.Max(env.FogEnd - env.FogStart, 0.001f), 0, 1);

    /// <summary>World text: a line of glyph quads centred on the object, facing the camera, hidden behind nearer things.</summary>
    private void DrawWorldText(SceneScan scan, SceneEnvironment env, Camera3D view, Vector3 eye)
    {
        if (scan.Texts.Count == 0) return;
        var (right, up) = Billboard(view);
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
            float top = (lines.Length - 1) * lineHeight / 2 + wt.Size / 2;
            var color = PColor.Lerp(wt.Color, env.FogColor.WithAlpha(wt.Color.A), Fog(env, Vector3.Distance(centre, eye)));
            var rc = ToRl(color);
            for (int li = 0; li < lines.Length; li++)
            {
                float width = m.Measure(lines[li], wt.Size);
                float x = -width / 2;
                float y = top - li * lineHeight;
                foreach (var rune in lines[li].EnumerateRunes())
                {
                    if (!_fonts.Glyph(rune.Value, true, out var tex, out var src, out var off, out var adv, out _)) continue;
                    if (rune.Value != ' ' && src.Width > 0)
                    {
                        float w = src.Width * k, h = src.Height * k;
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    public static RColor ToRl(PColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        Raylib.UnloadShader(_textured.Shader);
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_flat.Shader);
        Raylib.UnloadShader(_puff);
        Raylib.UnloadShader(_sky);
    }
}
