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
public sealed partial class RaylibRenderer : IDisposable
{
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

    /// <summary>Draws the whole frame between BeginDrawing and EndDrawing; true when it showed the world through a camera.</summary>
    public bool Draw(GameWorld world, SceneScan scan, int width, int height)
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
        // A canvas that covers the screen with something opaque hides the world: it is not drawn at all.
        bool covered = _canvas.Prepare(world);
        // Below the sky's fade the ground's fog colour shows wherever nothing is drawn.
        Raylib.ClearBackground(ToRl(env.FogColor));
        if (covered) cam = null;
        else if (cam == null) DrawSky(env, null, width, height);
        if (cam != null)
        {
            // The world may be drawn smaller and stretched over the window; the interface never is.
            var (sw, sh) = BeginScene(width, height, env);
            _focalPixels = sh / 2f / MathF.Tan(Math.Clamp(view.FovY, 1f, 179f) * MathUtil.Deg2Rad / 2);
            Rlgl.SetClipPlanes(Math.Max(0.01f, cam.Near), Math.Max(cam.Near + 1f, cam.Far));
            Raylib.BeginMode3D(view);
            DrawWorld(scan, env, eye, view, sw, sh);
            DrawParticles(scan, env, view, eye);
            DrawWorldText(scan, env, view, eye);
            Raylib.EndMode3D();
            EndScene(width, height);
        }
        _canvas.Draw(width, height);
        return cam != null;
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
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
    }
}
