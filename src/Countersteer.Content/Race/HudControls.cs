using System.Numerics;
using Countersteer.Content.Interface;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Race;

/// <summary>The driving parts of the HUD panel, for whoever wires the race flow to them.</summary>
public sealed record HudParts(SceneObject ButtonsMode, SceneObject AccelMode, SceneObject PauseButton, SceneObject Dashboard,
    CarDashboard CarDashboard, StartIntro StartIntro);

/// <summary>
/// The HUD's driving controls: both on-screen control layouts with the eight hold buttons (buttons steering, and the
/// pedals alone for tilt steering), the pause button, the dashboard (rev gauge, gear, speed) and the 3-2-1-GO start
/// intro that follows the HUD's opening animation and gives the start signal.
/// </summary>
public static class HudControls
{
    public const string ButtonsModeName = "ButtonsMode";
    public const string AccelModeName = "AccelMode";
    public const string PauseButtonName = "PauseButton";
    public const string DashboardName = "Dashboard";
    public const string StartIntroName = "StartIntro";

    /// <summary>Off-screen position of the control layout not in use.</summary>
    public static readonly Vector2 OutPosition = new(5000, 0);

    private static readonly Color PedalGo = Style.Positive;
    private static readonly Color PedalStop = Style.Warning;
    private static readonly Color Control = Style.PanelSolid.WithAlpha(150 / 255f);

    public static HudParts Build(SceneObject hudPanel)
    {
        BuildSceneryTint(hudPanel);

        // Buttons steering: steering on the left thumb, pedals and handbrake on the right.
        var buttons = Node(hudPanel, ButtonsModeName).Fill();
        buttons.Rect().BlocksPointer = true;
        HoldButton(buttons, "ButtonSteerLeft", "\u25C0", Control, BottomLeft, Style.Margin, Style.Margin, 136, 136);
        HoldButton(buttons, "ButtonSteerRight", "\u25B6", Control, BottomLeft, Style.Margin + 152, Style.Margin, 136, 136);
        HoldButton(buttons, "ButtonAcceleration", "GAS", PedalGo, BottomRight, -Style.Margin, Style.Margin, 116, 176);
        HoldButton(buttons, "ButtonBrake", "BRAKE", PedalStop, BottomRight, -Style.Margin - 132, Style.Margin, 116, 120);
        HoldButton(buttons, "ButtonHandBrake", "HAND\nBRAKE", Control, BottomRight, -Style.Margin - 132, Style.Margin + 136, 116, 76);

        // Tilt steering: the device steers, so only the pedals: brake and handbrake left, accelerator right.
        var accel = Node(hudPanel, AccelModeName).Fill();
        HoldButton(accel, "ButtonBrake2", "BRAKE", PedalStop, BottomLeft, Style.Margin, Style.Margin, 136, 136);
        HoldButton(accel, "ButtonHandBrake2", "HAND\nBRAKE", Control, BottomLeft, Style.Margin + 152, Style.Margin, 116, 96);
        HoldButton(accel, "ButtonAcceleration2", "GAS", PedalGo, BottomRight, -Style.Margin, Style.Margin, 136, 196);
        accel.Rect().AnchoredPosition = OutPosition;

        var pause = BuildPauseButton(hudPanel);
        var (dashboard, carDashboard) = BuildDashboard(hudPanel);
        var intro = BuildStartIntro(hudPanel);

        // Whichever steering the settings hold is on screen, from the start and whenever the setting changes.
        var layout = hudPanel.AddComponent<SteeringLayout>();
        layout.buttons = buttons.Rect();
        layout.accel = accel.Rect();
        layout.Apply();
        // Shown only while the pointer drives (or as the settings say); the pointer hides while racing otherwise.
        hudPanel.AddComponent<OnScreenControls>().layouts = new[] { buttons.Rect(), accel.Rect() };
        return new HudParts(buttons, accel, pause, dashboard, carDashboard, intro);
    }

    /// <summary>A hold button: a rounded pad that darkens while held, with a label; its root takes the pointer.</summary>
    private static ButtonPressed HoldButton(SceneObject parent, string name, string label, Color colour, Vector2 anchor, float x, float y, float w, float h)
    {
        var root = Node(parent, name).At(anchor, x, y, w, h);
        var pad = Image(root, "Pad", colour.WithAlpha(MathF.Min(colour.A, 0.62f)), 22, takesPointer: true);
        pad.SceneObject.Fill();
        pad.OutlineWidth = 2;
        pad.OutlineColor = Color.From255(255, 255, 255, 70);
        var text = MakeLabel(root, "Label", label, label.Length <= 2 ? Style.Title : Style.Body, Style.Text, bold: true, TextAlign.MiddleCenter);
        text.SceneObject.Fill();
        text.Shadow = true;
        var hold = root.AddComponent<ButtonPressed>();
        root.AddComponent<HoldButtonLook>().Bind(hold, pad, colour);
        return hold;
    }

    /// <summary>
    /// A light veil over the 3D view that the "c" key fades through the hours: clear, golden hour, dusk, night, and
    /// back to clear. Behind every control, and it never takes the pointer.
    /// </summary>
    private static void BuildSceneryTint(SceneObject hud)
    {
        var veil = Node(hud, "SceneryTint").Fill();
        veil.Rect().BlocksPointer = false;
        var image = veil.AddComponent<UiImage>();
        image.RaycastTarget = false;
        image.Color = Color.Clear;
        var fade = veil.AddComponent<Countersteer.Game.AudioFx.ColorChange>();
        fade.fadeimage = image;
        fade.fadeColors = new[]
        {
            Color.Clear,
            new Color(1f, 0.62f, 0.25f, 0.14f),
            new Color(0.55f, 0.25f, 0.45f, 0.2f),
            new Color(0.05f, 0.1f, 0.3f, 0.32f),
            Color.Clear,
        };
    }

    private static SceneObject BuildPauseButton(SceneObject hud)
    {
        var root = Node(hud, PauseButtonName).At(TopRight, -Style.Margin, -Style.Margin, 56, 56);
        var body = Image(root, "Body", Style.Panel, 28, takesPointer: true);
        body.SceneObject.Fill();
        body.OutlineWidth = 1;
        body.OutlineColor = Style.Line;
        foreach (float dx in new[] { -7f, 7f })
            Image(root, dx < 0 ? "BarLeft" : "BarRight", Style.Text, 2).SceneObject.At(Center, dx, 0, 7, 22);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = body;
        // Escape presses it, as players expect on a desktop.
        root.AddComponent<BackControl>();
        var look = root.AddComponent<ButtonLook>();
        look.Body = body;
        look.BaseColor = Style.Panel;
        // The HUD pauses the race; a bare panel without one (development scenes) does the same by itself.
        button.OnClick.Add(() =>
        {
            if (hud.GetComponent<HUD>() is { } raceHud)
            {
                raceHud.OnCLickPause();
                return;
            }
            var world = root.World;
            MenuManager.OpenMenu(Menu.PAUSE_MENU, hud, true, false);
            root.SetActive(false);
            world.Time.TimeScale = 0f;
            world.Audio.Paused = true;
        });
        var pauseMenu = hud.Transform.Parent?.SceneObject.FindChild(ScreenNames.PauseMenu)?.GetComponent<PauseMenu>();
        if (pauseMenu != null && pauseMenu.pauseBtn == null) pauseMenu.pauseBtn = root;
        return root;
    }

    /// <summary>The dashboard at the bottom centre: the gear in a ring, the speed in large figures over a rev bar
    /// whose last eighth (7000 to 8000) is marked red.</summary>
    private static (SceneObject, CarDashboard) BuildDashboard(SceneObject hud)
    {
        var root = Node(hud, DashboardName).At(BottomCenter, 0, Style.Margin, 344, 104);
        var back = MakePanel(root, "Back", Style.Panel, 16);
        back.SceneObject.Fill();
        back.RaycastTarget = false;

        var ring = Image(root, "GearRing", Style.PanelDeep, 36);
        ring.SceneObject.At(MiddleLeft, 16, 4, 72, 72);
        ring.OutlineWidth = 3;
        ring.OutlineColor = Style.Accent;
        var gear = MakeLabel(ring.SceneObject, "Gear", "0", Style.Title, Style.Text, bold: true, TextAlign.MiddleCenter);
        gear.SceneObject.Fill();
        gear.Tabular = true;
        MakeCaption(root, "GearCaption", "gear", TextAlign.MiddleCenter).SceneObject.At(BottomLeft, 16, 4, 72, 16);

        var speed = MakeLabel(root, "Speed", "0", Style.Display, Style.Text, bold: true, TextAlign.MiddleRight);
        speed.SceneObject.At(TopLeft, 104, -4, 156, 60);
        speed.Tabular = true;
        speed.Shadow = true;
        // The figure is the car's speed times three: a scale of its own, so it carries no unit.
        MakeCaption(root, "SpeedCaption", "speed", TextAlign.MiddleLeft).SceneObject.At(TopLeft, 266, -30, 64, 20);

        var track = Image(root, "TachoBack", Style.PanelDeep, 5);
        track.SceneObject.At(BottomLeft, 104, 22, 224, 12);
        var red = Image(track.SceneObject, "RedZone", Style.Warning.WithAlpha(0.45f), 5);
        red.SceneObject.Span(new Vector2(0.875f, 0), Vector2.One, 0, 0, 0, 0);
        var tacho = Image(track.SceneObject, "Tacho", Style.Accent, 5);
        tacho.SceneObject.Fill();
        tacho.FillMethod = FillMethod.Horizontal;
        tacho.FillAmount = 0.1f;
        tacho.BottomColor = Style.AccentDark;
        for (int i = 1; i < 8; i++)
            Image(track.SceneObject, "Tick" + i, Style.Line, 0).SceneObject.Place(new Vector2(i / 8f, 0.5f), Center, Vector2.Zero, new Vector2(2, 12));
        // The scale under the bar: thousands of revs, 0 to 8, the last eighth red.
        var scale = Node(root, "RpmScale").At(BottomLeft, 104, 4, 224, 16);
        for (int i = 0; i <= 8; i++)
        {
            var digit = MakeLabel(scale, "Rpm" + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture), 12,
                i == 8 ? Style.Warning : Style.TextMuted, bold: true, TextAlign.MiddleCenter);
            digit.SceneObject.Place(new Vector2(i / 8f, 0.5f), Center, Vector2.Zero, new Vector2(20, 16));
        }
        MakeCaption(root, "RpmCaption", "rpm x1000", TextAlign.MiddleRight).SceneObject.At(BottomRight, -12, 36, 110, 14);

        var dash = root.AddComponent<CarDashboard>();
        dash.gearText = gear;
        dash.speedText = speed;
        dash.tachoImage = tacho;
        return (root, dash);
    }

    /// <summary>
    /// The start intro: a large count in the middle of the screen. It follows the HUD's opening animation
    /// ("HUD_ShowRaceInfo", played when the race flow opens the HUD for a race) and its GO gives the start signal.
    /// </summary>
    private static StartIntro BuildStartIntro(SceneObject hud)
    {
        var root = Node(hud, StartIntroName).Fill();
        root.Rect().BlocksPointer = false;
        var label = MakeLabel(root, "Count", "", 168, Style.Text, bold: true, TextAlign.MiddleCenter);
        label.SceneObject.At(Center, 0, 60, 640, 220);
        label.Shadow = true;
        label.Tabular = true;
        label.SceneObject.SetActive(false);

        var animator = hud.GetComponent<Animator>() ?? hud.AddComponent<Animator>();
        if (!animator.HasState(Animations.ShowRaceInfo)) animator.AddState(new AnimationState(Animations.ShowRaceInfo, 0.45f));
        var intro = root.AddComponent<StartIntro>();
        intro.countText = label;
        intro.startTrigger = root.AddComponent<StartTrigger>();
        intro.hudAnimator = animator;
        intro.countColor = Style.Text;
        intro.goColor = Style.Positive;
        return intro;
    }
}

/// <summary>How a hold button looks: its pad darkens and shrinks a little while it is held.</summary>
public sealed class HoldButtonLook : Component
{
    private ButtonPressed? _hold;
    private UiImage? _pad;
    private Color _colour;

    public void Bind(ButtonPressed hold, UiImage pad, Color colour)
    {
        _hold = hold;
        _pad = pad;
        _colour = colour.WithAlpha(MathF.Min(colour.A, 0.62f));
    }

    protected override void OnLateFrame()
    {
        if (_hold == null || _pad == null) return;
        bool held = _hold.buttonPressed;
        _pad.Color = held ? Style.Darken(_colour, 0.25f).WithAlpha(0.85f) : _colour;
        _pad.SceneObject.Transform.LocalScale = held ? new Vector3(0.95f, 0.95f, 1f) : Vector3.One;
    }
}

/// <summary>Keeps the control layout of the chosen steering on screen and the other one aside: the settings may change
/// before the HUD is first shown (the profile loads them) or in the middle of a race.</summary>
public sealed class SteeringLayout : Component
{
    public UiRect? buttons;
    public UiRect? accel;
    private bool? _shown;

    protected override void OnFrame() => Apply();

    public void Apply()
    {
        bool tilt = GameSettings.Instance?.accelMode ?? false;
        if (_shown == tilt) return;
        _shown = tilt;
        if (buttons != null) buttons.AnchoredPosition = tilt ? HudControls.OutPosition : Vector2.Zero;
        if (accel != null) accel.AnchoredPosition = tilt ? Vector2.Zero : HudControls.OutPosition;
    }
}
