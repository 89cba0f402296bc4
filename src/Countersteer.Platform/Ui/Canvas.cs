using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Ui;

/// <summary>The root of an interface: a reference size scaled to the screen by height.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    public int SortOrder { get; set; }

    protected internal override void OnEnable() => World.Ui.AddCanvas(this);
    protected internal override void OnDisable() => World.Ui.RemoveCanvas(this);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale => World.Input.ScreenHeight / ReferenceSize.Y;

    /// <summary>The canvas size in canvas units: the reference height, and the width that fills the screen's aspect.</summary>
    public Vector2 Size
    {
        get
        {
            var input = World.Input;
            float h = ReferenceSize.Y;
            float w = input.ScreenHeight > 0 ? input.ScreenWidth * h / input.ScreenHeight : ReferenceSize.X;
            return new Vector2(w, h);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = Scale;
        return s <= 0 ? Vector2.Zero : new Vector2(screen.X / s, Size.Y - screen.Y / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = Scale;
        return new Vector2(canvas.X * s, (Size.Y - canvas.Y) * s);
    }
}
