using System.Numerics;
using Countersteer.Game.Screenshots;
using Countersteer.Game.Shell;
using Countersteer.Game.UiUtil;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Input;

namespace Countersteer.Game.Replay;

/// <summary>
/// A free camera over the paused race, to frame the car for a picture: moved by W A S D (Q and E down and up), turned
/// by dragging the pointer or the arrow keys, on the pad by its stick and buttons, and kept within a few tens of
/// metres of the car. The race stays frozen (no physics tick runs on the paused clock, so the keys move only the
/// camera) and nothing of it changes; every screen is put away but a short hint that fades, and F12 takes the picture
/// as ever. Escape (or BACK) returns to the pause screen.
/// </summary>
public sealed class PhotoMode : Component
{
    public static PhotoMode? Instance;

    /// <summary>How far from the car the camera may go, metres.</summary>
    public const float Reach = 30f;

    /// <summary>Metres a second, and degrees a second for the keys' turning.</summary>
    public const float MoveSpeed = 8f, TurnSpeed = 70f;

    /// <summary>Degrees per pixel the pointer is dragged.</summary>
    public const float DragDegrees = 0.25f;

    /// <summary>The hint shown on entering; set by the content. It fades after <see cref="HintSeconds"/>.</summary>
    public SceneObject? hint;
    public float HintSeconds = 4f;

    private SceneObject? _camera;
    private (Vector3 Position, Quaternion Rotation) _home;
    private Vector3 _eye;
    private float _yaw, _pitch;
    private Vector3 _anchor;
    private Vector2? _lastPointer;
    private Vector2 _hover;
    private float _hintLeft;
    private bool _hudWasOpen;

    public bool Active { get; private set; }
    public Vector3 Eye => _eye;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnStart() => hint?.SetActive(false);

    /// <summary>From the pause screen: the camera is the player's until <see cref="Leave"/>.</summary>
    public bool Enter()
    {
        if (Active || !MenuManager.IsOpen(Menu.PAUSE_MENU)) return false;
        _camera = World.Find("RaceCamera")?.FindChild("Camera");
        var car = World.FindComponent<Car>();
        if (_camera == null || car == null) return false;
        _anchor = car.Transform.Position;
        _home = (_camera.Transform.LocalPosition, _camera.Transform.LocalRotation);
        _eye = _camera.Transform.Position;
        var f = _camera.Transform.Forward;
        _yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        _pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        _hudWasOpen = MenuManager.IsOpen(Menu.HUD_MENU);
        MenuManager.CloseMenu(Menu.PAUSE_MENU);
        if (_hudWasOpen) MenuManager.CloseMenu(Menu.HUD_MENU);
        _lastPointer = null;
        _hover = World.Input.PointerPosition;
        ShowHint();
        Active = true;
        World.Log.Write("photo mode");
        return true;
    }

    private void ShowHint()
    {
        _hintLeft = HintSeconds;
        hint?.SetActive(true);
    }

    public void Leave()
    {
        if (!Active) return;
        Active = false;
        hint?.SetActive(false);
        if (_camera is { IsDestroyed: false })
        {
            _camera.Transform.LocalPosition = _home.Position;
            _camera.Transform.LocalRotation = _home.Rotation;
        }
        if (_hudWasOpen) MenuManager.OpenMenu(Menu.HUD_MENU, null, true, false);
        MenuManager.OpenMenu(Menu.PAUSE_MENU, null, true, false);
    }

    protected override void OnSceneLoaded(int sceneIndex)
    {
        if (!Active) return;
        Active = false;
        hint?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!Active) return;
        if (_camera is not { IsDestroyed: false }) { Leave(); return; }
        var input = World.Input;
        float dt = World.Time.UnscaledDeltaTime;
        // The picture is taken when this frame is drawn: nothing of the interface is to be in it, not the hint, not
        // the last picture's notice.
        if (input.GetKeyDown(ScreenshotKey.Key))
        {
            _hintLeft = 0;
            hint?.SetActive(false);
            Toast.Instance?.Hide();
            _hover = input.PointerPosition;
        }
        // The hint (with its way back for the pointer) comes back when the pointer moves without dragging.
        if (!input.PointerHeld && _lastPointer == null && input.PointerPosition != _hover) ShowHint();
        _hover = input.PointerPosition;
        if (_hintLeft > 0 && (_hintLeft -= dt) <= 0) hint?.SetActive(false);
        Fly(input, dt);
        _camera.Transform.SetPositionAndRotation(_eye, Look);
    }

    public Quaternion Look => MathUtil.FromEuler(_pitch, _yaw, 0);

    /// <summary>One frame of flying from the keys, the pad and the pointer.</summary>
    public void Fly(InputState input, float dt)
    {
        float Key(string k) => input.GetKey(k) ? 1f : 0f;
        float turn = Key("right") - Key("left") + input.GetAxis("steer");
        float tilt = Key("down") - Key("up");
        _yaw += turn * TurnSpeed * dt;
        if (input.PointerHeld && _lastPointer is { } last)
        {
            var d = input.PointerPosition - last;
            _yaw += d.X * DragDegrees;
            // Screen y grows downwards: dragging down looks down.
            _pitch += d.Y * DragDegrees;
        }
        _lastPointer = input.PointerHeld ? input.PointerPosition : null;
        _pitch = Math.Clamp(_pitch + tilt * TurnSpeed * dt, -80f, 80f);

        var look = Look;
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        var right = Vector3.Transform(Vector3.UnitX, look);
        float ahead = Key("w") - Key("s") + Key("pad-up") - Key("pad-down");
        float side = Key("d") - Key("a") + Key("pad-right") - Key("pad-left");
        float rise = Key("e") - Key("q") + Key("pad-rb") - Key("pad-lb");
        MoveBy((forward * ahead + right * side + Vector3.UnitY * rise) * (MoveSpeed * dt));
    }

    /// <summary>Moves the eye, kept within <see cref="Reach"/> of the car and above the ground it stands on.</summary>
    public void MoveBy(Vector3 delta)
    {
        var eye = _eye + delta;
        var off = eye - _anchor;
        if (off.Length() > Reach) eye = _anchor + Vector3.Normalize(off) * Reach;
        eye.Y = Math.Max(eye.Y, _anchor.Y + 0.4f);
        _eye = eye;
    }
}
