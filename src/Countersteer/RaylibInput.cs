using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using Raylib_cs;

namespace Countersteer;

/// <summary>
/// Reads the keyboard, the mouse and the first gamepad into the platform's input each frame. Keys get the platform's
/// lower-case names; the left mouse button is the touch pointer; the gamepad's left stick is the tilt reading and
/// steering, and its buttons are keys named "pad-a", "pad-start" and so on, which the bindings turn into actions
/// (by default the triggers accelerate and brake, the south button is the handbrake and start pauses).
/// </summary>
public sealed class RaylibInput
{
    public const float DeadZone = 0.15f;

    /// <summary>Raylib keys and the platform's names for them.</summary>
    public static readonly (KeyboardKey Key, string Name)[] KeyNames = BuildKeyNames();

    private static (KeyboardKey, string)[] BuildKeyNames()
    {
        var list = new List<(KeyboardKey, string)>();
        for (int k = (int)KeyboardKey.A; k <= (int)KeyboardKey.Z; k++) list.Add(((KeyboardKey)k, ((char)('a' + k - (int)KeyboardKey.A)).ToString()));
        for (int k = (int)KeyboardKey.Zero; k <= (int)KeyboardKey.Nine; k++) list.Add(((KeyboardKey)k, ((char)('0' + k - (int)KeyboardKey.Zero)).ToString()));
        for (int k = (int)KeyboardKey.F1; k <= (int)KeyboardKey.F12; k++) list.Add(((KeyboardKey)k, "f" + (k - (int)KeyboardKey.F1 + 1)));
        list.AddRange(new (KeyboardKey, string)[]
        {
            (KeyboardKey.Space, "space"), (KeyboardKey.Escape, "escape"), (KeyboardKey.Enter, "return"), (KeyboardKey.KpEnter, "enter"),
            (KeyboardKey.Tab, "tab"), (KeyboardKey.Backspace, "backspace"), (KeyboardKey.Delete, "delete"), (KeyboardKey.Insert, "insert"),
            (KeyboardKey.Home, "home"), (KeyboardKey.End, "end"), (KeyboardKey.PageUp, "page up"), (KeyboardKey.PageDown, "page down"),
            (KeyboardKey.Up, "up"), (KeyboardKey.Down, "down"), (KeyboardKey.Left, "left"), (KeyboardKey.Right, "right"),
            (KeyboardKey.LeftShift, "left shift"), (KeyboardKey.RightShift, "right shift"),
            (KeyboardKey.LeftControl, "left ctrl"), (KeyboardKey.RightControl, "right ctrl"),
            (KeyboardKey.LeftAlt, "left alt"), (KeyboardKey.RightAlt, "right alt"),
            (KeyboardKey.Minus, "-"), (KeyboardKey.Equal, "="), (KeyboardKey.LeftBracket, "["), (KeyboardKey.RightBracket, "]"),
            (KeyboardKey.Semicolon, ";"), (KeyboardKey.Apostrophe, "'"), (KeyboardKey.Comma, ","), (KeyboardKey.Period, "."),
            (KeyboardKey.Slash, "/"), (KeyboardKey.Backslash, "\\"), (KeyboardKey.Grave, "`"),
        });
        return list.ToArray();
    }

    private static readonly Dictionary<KeyboardKey, string> NameOf = KeyNames.ToDictionary(k => k.Key, k => k.Name);

    private readonly float _dpi;
    private bool _leftTriggerMoved, _rightTriggerMoved, _hadPad;

    public RaylibInput()
    {
        _dpi = ScreenDpi();
    }

    /// <summary>Pixels per inch of the monitor from its physical size, or 96 when the system does not say.</summary>
    private static float ScreenDpi()
    {
        int m = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(m), px = Raylib.GetMonitorWidth(m);
        if (mm <= 0 || px <= 0) return 96f;
        float dpi = px / (mm / 25.4f);
        return dpi is >= 50 and <= 600 ? dpi : 96f;
    }

    /// <summary>Reads this frame's input. Keys held on the keyboard or gamepad are added to <paramref name="held"/>;
    /// keys pressed and released within the frame become taps.</summary>
    public void Poll(GameWorld world, HashSet<string> held)
    {
        var input = world.Input;
        input.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        input.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        input.ScreenDpi = _dpi;
        input.Focused = Raylib.IsWindowFocused();

        foreach (var (key, name) in KeyNames)
            if (Raylib.IsKeyDown(key)) held.Add(name);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            // Pressed and let go between two frames: still a press for the game.
            if (NameOf.TryGetValue((KeyboardKey)k, out var name) && !Raylib.IsKeyDown((KeyboardKey)k)) input.Tap(name);
        }

        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = mouse;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left), pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        // A click shorter than a frame: raylib saw neither its press nor its release, the counted presses did.
        bool shortClick = Window.ShortClicks.TakeShortClick(down, pressed);
        if (pressed && !down || shortClick) input.TapPointer(mouse);
        else input.PointerHeld = down;

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Scroll(world, mouse, wheel);

        Gamepad(input, held);
    }

    private void Gamepad(Platform.Input.InputState input, HashSet<string> held)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            if (_hadPad)
            {
                _hadPad = false;
                input.SetAxis("steer", 0);
                input.Acceleration = input.Acceleration with { X = 0 };
            }
            return;
        }
        _hadPad = true;
        float x = ApplyDeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        input.Acceleration = input.Acceleration with { X = x };
        input.SetAxis("steer", x);
        if (MathF.Abs(x) > 0.5f) input.NoteDevice(Platform.Input.InputDevice.Gamepad);
        float throttle = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger), ref _rightTriggerMoved);
        float brake = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), ref _leftTriggerMoved);
        foreach (var (button, name) in PadButtons)
            if (Raylib.IsGamepadButtonDown(0, button)) held.Add(name);
        // A trigger pressed past half way is its button, for pads that report the triggers only as axes. The pedals
        // are on or off in the handling model, so a trigger's travel past that says nothing more.
        if (throttle > TriggerPressed) held.Add("pad-rt");
        if (brake > TriggerPressed) held.Add("pad-lt");
    }

    /// <summary>How far a trigger goes down before it counts as its button.</summary>
    public const float TriggerPressed = 0.5f;

    /// <summary>The gamepad's buttons and the platform's key names for them (the south face button is "pad-a").</summary>
    public static readonly (GamepadButton Button, string Name)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, "pad-a"), (GamepadButton.RightFaceRight, "pad-b"),
        (GamepadButton.RightFaceLeft, "pad-x"), (GamepadButton.RightFaceUp, "pad-y"),
        (GamepadButton.LeftFaceUp, "pad-up"), (GamepadButton.LeftFaceDown, "pad-down"),
        (GamepadButton.LeftFaceLeft, "pad-left"), (GamepadButton.LeftFaceRight, "pad-right"),
        (GamepadButton.LeftTrigger1, "pad-lb"), (GamepadButton.RightTrigger1, "pad-rb"),
        (GamepadButton.LeftTrigger2, "pad-lt"), (GamepadButton.RightTrigger2, "pad-rt"),
        (GamepadButton.MiddleLeft, "pad-back"), (GamepadButton.MiddleRight, "pad-start"),
        (GamepadButton.LeftThumb, "pad-ls"), (GamepadButton.RightThumb, "pad-rs"),
    };

    /// <summary>Stick readings inside the dead zone are 0; outside it they are rescaled to reach 1 at the edge.</summary>
    public static float ApplyDeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a < DeadZone) return 0;
        return MathF.Sign(v) * Math.Clamp((a - DeadZone) / (1 - DeadZone), 0, 1);
    }

    /// <summary>A trigger from -1 (released) to 1 (pressed) as 0 to 1. Some pads read 0 until first touched, which
    /// would be half pressed, so a trigger counts only once it has moved.</summary>
    public static float Trigger(float raw, ref bool moved)
    {
        if (raw != 0) moved = true;
        if (!moved) return 0;
        float v = (raw + 1) / 2;
        return v < DeadZone / 2 ? 0 : Math.Clamp(v, 0, 1);
    }

    /// <summary>The mouse wheel scrolls the scroll view under the pointer.</summary>
    private static void Scroll(GameWorld world, Vector2 screen, float wheel)
    {
        var hit = world.Ui.HitTest(screen);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is not { Content: { } content } view || !view.IsActiveAndEnabled) continue;
            var own = view.SceneObject.GetComponent<UiRect>();
            if (own == null) return;
            var extra = Vector2.Max(Vector2.Zero, content.Size - own.Size);
            var p = content.AnchoredPosition;
            if (view.Vertical && extra.Y > 0) p.Y = Math.Clamp(p.Y - wheel * 60, 0, extra.Y);
            else if (view.Horizontal && extra.X > 0) p.X = Math.Clamp(p.X + wheel * 60, -extra.X, 0);
            else return;
            view.StopMovement();
            content.AnchoredPosition = p;
            return;
        }
    }
}
