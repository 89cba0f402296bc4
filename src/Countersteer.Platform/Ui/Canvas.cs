using System.Numerics;
using Countersteer.Platform.Core;

namespace Countersteer.Platform.Ui;

/// <summary>The root of an interface: a reference size scaled to fit the screen whole: by its height on screens as
/// wide as the reference or wider (the canvas grows wider), by its width on narrower ones (the canvas grows taller),
/// so nothing laid out for the reference is cut off at 4:3.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    public int SortOrder { get; set; }

    protected internal override void OnEnable() => World.Ui.AddCanvas(this);
    protected internal override void OnDisable() => World.Ui.RemoveCanvas(this);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var input = World.Input;
            return MathF.Min(input.ScreenHeight / ReferenceSize.Y, input.ScreenWidth / ReferenceSize.X);
        }
    }

    /// <summary>The canvas size in canvas units: at least the reference size, and as the screen's shape has it.</summary>
    public Vector2 Size
    {
        get
        {
            var input = World.Input;
            float s = Scale;
            return s > 0 ? new Vector2(input.ScreenWidth / s, input.ScreenHeight / s) : ReferenceSize;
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
