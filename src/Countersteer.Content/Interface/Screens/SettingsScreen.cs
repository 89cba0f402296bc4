using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The settings dialog: steering by the stick (the tilt reading) or on-screen buttons, steering sensitivity, music on or off.</summary>
public static class SettingsScreen
{
    public const string Name = ScreenNames.Settings;
    public const string ToggleAccel = "ToggleAccel";
    public const string ButtonTilt = "ButtonTilt";

    /// <summary>What tilt steering is on this machine: steering by the gamepad's stick.</summary>
    public const string TiltLabelText = "Steer with the gamepad's stick";
    public const string TiltButtonText = "STICK";
    public const string ButtonButtons = "ButtonButtons";
    public const string SliderSensitivity = "SliderSensitivity";
    public const string ToggleMusic = "ToggleMusic";

    /// <summary>The sensitivity slider's range, the one the settings bring loaded values into.</summary>
    public const float SensitivityMin = GameSettings.SensitivityMin;
    public const float SensitivityMax = GameSettings.SensitivityMax;

    public static void Build(SceneObject panel)
    {
        var settings = panel.AddComponent<GameSettings>();
        Dim(panel);
        Card(panel, 640, 576);
        MakeLabel(panel, "Title", "SETTINGS", Style.Title, null, true, TextAlign.MiddleCenter).SceneObject.At(Center, 0, 236, 560, 48);

        MakeCaption(panel, "SteeringCaption", "Steering", TextAlign.MiddleLeft, Style.Accent).SceneObject.Place(Center, MiddleLeft, new Vector2(-280, 184), new Vector2(440, 20));
        // The tilt reading is the gamepad's stick on the desktop, and the steering keys still steer in that mode.
        MakeLabel(panel, "TiltLabel", TiltLabelText, Style.Body).SceneObject.Place(Center, MiddleLeft, new Vector2(-280, 144), new Vector2(440, 36));
        var accel = MakeSwitch(panel, ToggleAccel);
        accel.SceneObject.At(Center, 244, 144, 72, 36);
        accel.OnValueChanged.Add(_ => settings.switchAccelToggle());
        settings.accelToggle = accel;

        var tilt = MakeButton(panel, ButtonTilt, TiltButtonText, ButtonKind.Secondary, settings.OnClickAccel);
        tilt.SceneObject.At(Center, -140, 84, 272, 48);
        var buttons = MakeButton(panel, ButtonButtons, "ON-SCREEN BUTTONS", ButtonKind.Secondary, settings.OnClickButtons);
        buttons.SceneObject.At(Center, 140, 84, 272, 48);
        var modeLook = panel.AddComponent<SteeringModeLook>();
        modeLook.Tilt = tilt.SceneObject.GetComponent<ButtonLook>();
        modeLook.Buttons = buttons.SceneObject.GetComponent<ButtonLook>();

        Image(panel, "Rule1", Style.Line, 0).SceneObject.At(Center, 0, 40, 560, 1);
        MakeCaption(panel, "SensitivityCaption", "Steering sensitivity", TextAlign.MiddleLeft, Style.Accent).SceneObject.Place(Center, MiddleLeft, new Vector2(-280, 12), new Vector2(440, 20));
        var value = MakeLabel(panel, "SensitivityValue", "1.00x", Style.Heading, Style.Text, bold: true, TextAlign.MiddleRight);
        value.Tabular = true;
        value.SceneObject.At(Center, 200, 12, 160, 30);
        var slider = MakeSlider(panel, SliderSensitivity, SensitivityMin, SensitivityMax, 1f);
        slider.SceneObject.At(Center, 0, -32, 576, 40);
        slider.OnValueChanged.Add(_ => settings.SensitivityChanged());
        settings.sensitivitySlider = slider;
        var shown = panel.AddComponent<SliderValueText>();
        shown.Slider = slider;
        shown.Label = value;
        // The slider's end words keep to the panel's text margins, under the caption and the value.
        MakeLabel(panel, "SliderMin", "Calm", Style.Caption, Style.TextMuted).SceneObject.At(Center, -180, -64, 200, 20);
        MakeLabel(panel, "SliderMax", "Sharp", Style.Caption, Style.TextMuted, align: TextAlign.MiddleRight).SceneObject.At(Center, 180, -64, 200, 20);

        Image(panel, "Rule2", Style.Line, 0).SceneObject.At(Center, 0, -96, 560, 1);
        MakeCaption(panel, "SoundCaption", "Sound", TextAlign.MiddleLeft, Style.Accent).SceneObject.Place(Center, MiddleLeft, new Vector2(-280, -124), new Vector2(440, 20));
        MakeLabel(panel, "MusicLabel", "Music", Style.Body).SceneObject.Place(Center, MiddleLeft, new Vector2(-280, -160), new Vector2(440, 36));
        var music = MakeSwitch(panel, ToggleMusic);
        music.SceneObject.At(Center, 244, -160, 72, 36);
        music.SetIsOnWithoutNotify(true);
        music.OnValueChanged.Add(_ => settings.switchMusicToggle());
        settings.musicToggle = music;

        var back = BackButton(panel, settings.OnClickBack);
        back.SceneObject.At(Center, 140, -236, 272, Style.ButtonHeight);

        // The second page: the controls' keys and buttons, the volumes and the ghost.
        var controls = ControlsPage.Build(panel);
        controls.settingsBack = back.SceneObject.GetComponent<BackControl>();
        MakeButton(panel, ControlsPage.ButtonOpen, "CONTROLS AND SOUND", ButtonKind.Secondary, controls.OnClickOpen)
            .SceneObject.At(Center, -140, -236, 272, Style.ButtonHeight);
        // The page lies over everything else on the settings card.
        panel.FindChild(ControlsPage.Name)!.Transform.SetSiblingIndex(int.MaxValue);
    }
}
