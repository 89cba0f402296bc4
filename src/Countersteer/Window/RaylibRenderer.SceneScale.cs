using System.Numerics;
using Countersteer.Platform.Media;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Countersteer.Window;

/// <summary>The 3D scene at a share of the window's pixels, for slow machines: drawn into a smaller picture and
/// stretched over the window before the interface, which stays sharp at the window's own size.</summary>
public sealed partial class RaylibRenderer
{
    private RenderTexture2D _sceneTarget;
    private bool _sceneScaled;

    /// <summary>The share of the window's width and height the 3D scene is drawn at, 0.5 to 1.</summary>
    public float SceneScale { get; set; } = 1f;

    /// <summary>The scene's picture size at a scale: each side scaled, at least one pixel; the whole window at 1.</summary>
    public static (int Width, int Height) SceneSize(int width, int height, float scale)
    {
        scale = Math.Clamp(scale, DisplayState.MinSceneScale, 1f);
        if (scale >= 0.999f) return (width, height);
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    /// <summary>Starts drawing the scene: into the smaller picture when scaled, else straight to the window.</summary>
    private (int Width, int Height) BeginScene(int width, int height, SceneEnvironment env)
    {
        var (sw, sh) = SceneSize(width, height, SceneScale);
        _sceneScaled = sw != width || sh != height;
        if (!_sceneScaled) return (sw, sh);
        if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != sw || _sceneTarget.Texture.Height != sh)
        {
            if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Raylib.LoadRenderTexture(sw, sh);
            Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_sceneTarget);
        Raylib.ClearBackground(ToRl(env.FogColor));
        return (sw, sh);
    }

    /// <summary>Ends the scene: a scaled one is stretched over the whole window, opaque.</summary>
    private void EndScene(int width, int height)
    {
        if (!_sceneScaled) return;
        Raylib.EndTextureMode();
        var tex = _sceneTarget.Texture;
        Blend(false);
        // A render target's rows run bottom up: the source's negative height turns it the right way up.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Blend(true);
    }
}
