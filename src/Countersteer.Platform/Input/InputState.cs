using System.Numerics;

namespace Countersteer.Platform.Input;

/// <summary>What the player last played with.</summary>
public enum InputDevice { Keyboard, Pointer, Gamepad }

/// <summary>
/// What the player does this frame, set by the program's backend (or a test) before the frame runs.
/// Keys are lower-case names: "w", "a", "s", "d", "space", "escape", "o", "c", "return", "up", "f1" and so on;
/// gamepad buttons are keys too, named "pad-a", "pad-start", "pad-rt" and so on.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _held = new();
    private readonly HashSet<string> _heldLastFrame = new();
    private readonly HashSet<string> _pressed = new();
    private readonly HashSet<string> _released = new();
    private readonly HashSet<string> _tapQueue = new();
    private readonly HashSet<string> _tapRelease = new();
    private readonly Dictionary<string, float> _axes = new();
    private bool _pointerHeldLastFrame;
    private int _pointerTapStage;

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>The device the player used last: a key, a gamepad button or stick, or a pointer press.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>Notes a device used other than by a key or press (a gamepad's stick moved).</summary>
    public void NoteDevice(InputDevice device) => LastDevice = device;

    /// <summary>Device acceleration in g; x is the sideways tilt.</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>Whether the window has the keyboard (set by the program every frame; always true headless).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>The window lost the keyboard this frame, having had it before (a window never focused, as on a
    /// virtual screen without a window manager, never loses it).</summary>
    public bool FocusLost { get; private set; }

    private bool _focusedLastFrame, _everFocused;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float ScreenDpi { get; set; } = 96f;

    /// <summary>Which key and gamepad button do each of the player's actions.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>While set (a settings screen waiting for the key to bind), no action reads as held or pressed, so the
    /// key being chosen does nothing else.</summary>
    public bool ActionsSuspended { get; set; }

    /// <summary>The action's key or gamepad button is held (escape counts for the pause action).</summary>
    public bool GetAction(string action) => !ActionsSuspended && Any(action, _held);

    /// <summary>The action's key or gamepad button went down this frame.</summary>
    public bool GetActionDown(string action) => !ActionsSuspended && Any(action, _pressed);

    private bool Any(string action, HashSet<string> set)
    {
        foreach (var name in set)
            if (Bindings.Does(action, name)) return true;
        return false;
    }

    /// <summary>Keys and gamepad buttons that went down this frame.</summary>
    public IReadOnlyCollection<string> KeysPressed => _pressed;

    public bool GetKey(string name) => _held.Contains(name);
    public bool GetKeyDown(string name) => _pressed.Contains(name);
    public bool GetKeyUp(string name) => _released.Contains(name);

    /// <summary>An analog reading by name, 0 when nobody set it ("steer", the gamepad's stick).</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;
    public void SetAxis(string name, float value) => _axes[name] = value;

    public void SetKey(string name, bool held)
    {
        if (held) _held.Add(name);
        else _held.Remove(name);
    }

    /// <summary>Holds a key for exactly the next frame: a press and a release.</summary>
    public void Tap(string name) => _tapQueue.Add(name);

    /// <summary>A pointer press and release at a screen position over the next two frames.</summary>
    public void TapPointer(Vector2 position)
    {
        PointerPosition = position;
        _pointerTapStage = 1;
    }

    /// <summary>Called by the world at the start of every frame: works out what changed since the last frame.</summary>
    internal void BeginFrame()
    {
        foreach (var k in _tapRelease) _held.Remove(k);
        _tapRelease.Clear();
        foreach (var k in _tapQueue) { _held.Add(k); _tapRelease.Add(k); }
        _tapQueue.Clear();

        _pressed.Clear();
        _released.Clear();
        foreach (var k in _held)
            if (!_heldLastFrame.Contains(k))
            {
                _pressed.Add(k);
                LastDevice = k.StartsWith("pad-", StringComparison.Ordinal) ? InputDevice.Gamepad : InputDevice.Keyboard;
            }
        foreach (var k in _heldLastFrame)
            if (!_held.Contains(k)) _released.Add(k);
        _heldLastFrame.Clear();
        foreach (var k in _held) _heldLastFrame.Add(k);

        FocusLost = _everFocused && _focusedLastFrame && !Focused;
        _everFocused |= Focused;
        _focusedLastFrame = Focused;

        if (_pointerTapStage == 1) { PointerHeld = true; _pointerTapStage = 2; }
        else if (_pointerTapStage == 2) { PointerHeld = false; _pointerTapStage = 0; }
        PointerPressed = PointerHeld && !_pointerHeldLastFrame;
        PointerReleased = !PointerHeld && _pointerHeldLastFrame;
        if (PointerPressed) LastDevice = InputDevice.Pointer;
        _pointerHeldLastFrame = PointerHeld;
    }
}
