/*
 * Builds the settings dialog's widgets under the panel it is given and wires them up; the class
 * itself keeps no state. Build adds GameSettings to the panel first, then makes the left column,
 * whose controls call that component and are partly stored in its fields. BuildDisplay makes the
 * right column, whose controls write to PlayerSettings.Instance and are handed to a
 * DisplaySettingsLook. Positions are offsets from the panel's centre with y growing upwards. The
 * controls page shares the same panel, so Build ends by raising it above the widgets made before.
 */
using System.Numerics;
using Countersteer.Game.Settings;
using Countersteer.Game.Shell;
using Countersteer.Platform.Media;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The settings dialog: steering by the stick (the tilt reading) or keys and on-screen arrows, steering
/// sensitivity and music on the left; the screen on the right (when the on-screen pedals show, fullscreen, vertical
/// sync, the 3D resolution).</summary>
public static class SettingsScreen
{
    public const string Name = ScreenNames.Settings;
    public const string ToggleAccel = "ToggleAccel";
    public const string ButtonTilt = "ButtonTilt";

    /// <summary>What tilt steering is on this machine: steering by the gamepad's stick.</summary>
    public const string TiltLabelText = "Steer with the gamepad's stick, or with the keys and on-screen arrows";
    public const string TiltButtonText = "GAMEPAD STICK";
    public const string ButtonButtons = "ButtonButtons";
    public const string SliderSensitivity = "SliderSensitivity";
    public const string ToggleMusic = "ToggleMusic";

    /// <summary>The sensitivity slider's range, the one the settings bring loaded values into.</summary>
    public const float SensitivityMin = GameSettings.SensitivityMin;
    public const float SensitivityMax = GameSettings.SensitivityMax;

    public const string ButtonTouchAuto = "ButtonTouchAuto";
    public const string ButtonTouchAlways = "ButtonTouchAlways";
    public const string ButtonTouchNever = "ButtonTouchNever";
    public const string ToggleFullscreen = "ToggleFullscreen";
    public const string ToggleVSync = "ToggleVSync";
    public const string SliderSceneScale = "SliderSceneScale";

    // The two columns' middles and width: the player's own controls left, the screen right.
    private const float Left = -230, Right = 230, Column = 420;

    public static void Build(SceneObject panel)
    {
        // Needed before the controls, because their handlers capture it and its fields receive the
        // switches and the slider.
        var settings = panel.AddComponent<GameSettings>();
        // Siblings made later lie in front, so the shade comes before the card and the card before
        // its controls, which are children of the panel and not of the card.
        Dim(panel);
        Card(panel, 960, 576);
        MakeLabel(panel, "Title", "SETTINGS", Style.Title, null, true, TextAlign.MiddleCenter).SceneObject.At(Center, 0, 236, 560, 48);

        // Steering is one choice of two, shown as one control: the switch behind it is the setting's state only.
        Caption(panel, "SteeringCaption", "Steering", Left, 184);
        MakeLabel(panel, "TiltLabel", TiltLabelText, Style.Caption, Style.TextMuted).SceneObject.At(Center, Left, 156, Column, 24);
        // GameSettings works with a switch, so one exists, but zero size, zero alpha and no
        // pointer blocking keep it unseen and out of the way of clicks. The two buttons below are
        // what the player presses.
        var accel = MakeSwitch(panel, ToggleAccel);
        accel.SceneObject.At(Center, 0, 0, 0, 0);
        accel.SceneObject.Rect().Alpha = 0;
        accel.SceneObject.Rect().BlocksPointer = false;
        accel.OnValueChanged.Add(_ => settings.switchAccelToggle());
        settings.accelToggle = accel;
        var tilt = MakeButton(panel, ButtonTilt, TiltButtonText, ButtonKind.Secondary, settings.OnClickAccel);
        // Two buttons 204 wide with middles 106 either side of the column's middle leave a gap of
        // 8 and take 416 of its 420 units.
        tilt.SceneObject.At(Center, Left - 106, 112, 204, 48);
        var buttons = MakeButton(panel, ButtonButtons, "KEYS AND ARROWS", ButtonKind.Secondary, settings.OnClickButtons);
        buttons.SceneObject.At(Center, Left + 106, 112, 204, 48);
        var modeLook = panel.AddComponent<SteeringModeLook>();
        modeLook.Tilt = tilt.SceneObject.GetComponent<ButtonLook>();
        modeLook.Buttons = buttons.SceneObject.GetComponent<ButtonLook>();

        Caption(panel, "SensitivityCaption", "Steering sensitivity", Left, 56);
        var value = MakeLabel(panel, "SensitivityValue", "1.00x", Style.Heading, Style.Text, bold: true, TextAlign.MiddleRight);
        // Digits of equal width keep the figure from shifting sideways as the slider moves.
        value.Tabular = true;
        value.SceneObject.At(Center, Left + 130, 56, 160, 30);
        // The start value of 1 matches the "1.00x" label above. The listener is attached only
        // after the slider is made, so setting up this value does not reach SensitivityChanged.
        var slider = MakeSlider(panel, SliderSensitivity, SensitivityMin, SensitivityMax, 1f);
        slider.SceneObject.At(Center, Left, 16, Column + 16, 40);
        slider.OnValueChanged.Add(_ => settings.SensitivityChanged());
        settings.sensitivitySlider = slider;
        var shown = panel.AddComponent<SliderValueText>();
        shown.Slider = slider;
        shown.Label = value;
        // The slider's end words keep to the column's text margins, under the caption and the value.
        MakeLabel(panel, "SliderMin", "Calm", Style.Caption, Style.TextMuted).SceneObject.At(Center, Left - 110, -16, 200, 20);
        // Boxes 200 wide with middles 110 off centre end 210 from the column's middle, which is
        // exactly half of Column, so both words reach its edges.
        MakeLabel(panel, "SliderMax", "Sharp", Style.Caption, Style.TextMuted, align: TextAlign.MiddleRight).SceneObject.At(Center, Left + 110, -16, 200, 20);

        Image(panel, "Rule2", Style.Line, 0).SceneObject.At(Center, Left, -56, Column, 1);
        Caption(panel, "SoundCaption", "Sound", Left, -84);
        Row(panel, "MusicLabel", "Music", Left, -124);
        var music = MakeSwitch(panel, ToggleMusic);
        // Half the column less half the switch's width of 72 puts the switch's right edge on the
        // column's edge: -230 + 210 - 36 = -56, and -56 + 36 = -20.
        music.SceneObject.At(Center, Left + Column / 2 - 36, -124, 72, 36);
        // Shows the switch as on without raising its change event, so this starting look does not
        // count as a choice by the player.
        music.SetIsOnWithoutNotify(true);
        music.OnValueChanged.Add(_ => settings.switchMusicToggle());
        settings.musicToggle = music;

        Image(panel, "Divider", Style.Line, 0).SceneObject.At(Center, 0, -20, 1, 400);
        BuildDisplay(panel);

        var back = BackButton(panel, settings.OnClickBack);
        back.SceneObject.At(Center, 140, -236, 272, Style.ButtonHeight);

        // The second page: the controls' keys and buttons, the volumes and the ghost.
        var controls = ControlsPage.Build(panel);
        // The page lies on this dialog's own panel, so it is given the component through which the
        // escape key presses this dialog's back button. That button must therefore be built before
        // this step.
        controls.settingsBack = back.SceneObject.GetComponent<BackControl>();
        // The handler needs the page, so this button is made after it and would lie in front of
        // it. Moving the page to the last sibling index undoes that; add further widgets to the
        // panel before that move.
        MakeButton(panel, ControlsPage.ButtonOpen, "CONTROLS AND SOUND", ButtonKind.Secondary, controls.OnClickOpen)
            .SceneObject.At(Center, -140, -236, 272, Style.ButtonHeight);
        // The page lies over everything else on the settings card.
        panel.FindChild(ControlsPage.Name)!.Transform.SetSiblingIndex(int.MaxValue);
    }

    /// <summary>The screen's column: when the on-screen pedals show, fullscreen, vertical sync and the 3D resolution.</summary>
    private static void BuildDisplay(SceneObject panel)
    {
        var look = panel.AddComponent<DisplaySettingsLook>();
        Caption(panel, "DisplayCaption", "Screen", Right, 184);
        MakeLabel(panel, "TouchLabel", "On-screen pedals and arrows", Style.Caption, Style.TextMuted).SceneObject.At(Center, Right, 156, Column, 24);
        // The order here sets both the buttons' places from left to right and their indexes in
        // look.touchButtons.
        var modes = new[] { (ButtonTouchAuto, "AUTOMATIC", TouchControlsMode.Automatic), (ButtonTouchAlways, "ALWAYS", TouchControlsMode.Always), (ButtonTouchNever, "NEVER", TouchControlsMode.Never) };
        look.touchButtons = new ButtonLook[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            // Declared inside the loop, so each button's handler captures its own mode and not the
            // last one.
            var (name, text, mode) = modes[i];
            // The instance is looked up at the click, not now; while there is none, the click
            // changes nothing.
            var b = MakeButton(panel, name, text, ButtonKind.Secondary, () => PlayerSettings.Instance?.SetTouchControls(mode), Style.Caption);
            // Middles at -142, 0 and 142 from the column's middle with a width of 134 leave gaps
            // of 8 between the three.
            b.SceneObject.At(Center, Right - 142 + i * 142, 112, 134, 48);
            look.touchButtons[i] = b.SceneObject.GetComponent<ButtonLook>()!;
        }

        Row(panel, "FullscreenLabel", "Fullscreen  (F11)", Right, 52);
        look.fullscreen = MakeSwitch(panel, ToggleFullscreen);
        look.fullscreen.SceneObject.At(Center, Right + Column / 2 - 36, 52, 72, 36);
        look.fullscreen.OnValueChanged.Add(on => PlayerSettings.Instance?.SetFullscreen(on));
        Row(panel, "VSyncLabel", "Vertical sync", Right, 4);
        look.vsync = MakeSwitch(panel, ToggleVSync);
        look.vsync.SceneObject.At(Center, Right + Column / 2 - 36, 4, 72, 36);
        look.vsync.OnValueChanged.Add(on => PlayerSettings.Instance?.SetVSync(on));

        Caption(panel, "ScaleCaption", "3D resolution", Right, -48);
        look.scaleValue = MakeLabel(panel, "ScaleValue", "100 %", Style.Heading, Style.Text, bold: true, TextAlign.MiddleRight);
        look.scaleValue.Tabular = true;
        look.scaleValue.SceneObject.At(Center, Right + 130, -48, 160, 30);
        look.scale = MakeSlider(panel, SliderSceneScale, DisplayState.MinSceneScale, 1f, 1f);
        look.scale.SceneObject.At(Center, Right, -88, Column + 16, 40);
        // Rounds to steps of 0.05 before storing: 0.83 gives 16.6, rounded to 17, so 0.85 is set.
        // The handler leaves the slider's own value as it was dragged.
        look.scale.OnValueChanged.Add(v => PlayerSettings.Instance?.SetSceneScale(MathF.Round(v * 20) / 20));
        MakeLabel(panel, "ScaleMin", "Faster", Style.Caption, Style.TextMuted).SceneObject.At(Center, Right - 110, -120, 200, 20);
        MakeLabel(panel, "ScaleMax", "Sharper", Style.Caption, Style.TextMuted, align: TextAlign.MiddleRight).SceneObject.At(Center, Right + 110, -120, 200, 20);
        MakeLabel(panel, "ScaleNote", "The menus and the race's figures stay sharp.", Style.Caption, Style.TextMuted).SceneObject.At(Center, Right, -150, Column, 20);
    }

    /// <summary>
    /// The box is centred on x and as wide as the column, so the left-aligned text starts 210 to
    /// the left of x: at -440 in the left column and 20 in the right.
    /// </summary>
    private static void Caption(SceneObject panel, string name, string text, float x, float y) =>
        MakeCaption(panel, name, text, TextAlign.MiddleLeft, Style.Accent).SceneObject.At(Center, x, y, Column, 20);

    /// <summary>
    /// The height of 36 equals that of the switches, so a switch placed at the same y lines up with
    /// its label.
    /// </summary>
    private static void Row(SceneObject panel, string name, string text, float x, float y) =>
        MakeLabel(panel, name, text, Style.Body).SceneObject.At(Center, x, y, Column, 36);
}
