/*
 * Builds the hidden page that lies over the settings card and connects its controls to a
 * ControlsPanel component. Build puts that component on the settings panel, creates the page
 * beneath it, and then hands it the labels, sliders and toggle it works with, while the controls
 * call back into its handlers. Bindings are matched by position: row i of the page, slot i of the
 * label arrays and the index passed to OnClickBind all mean InputBindings.Actions[i]. The volume
 * percentages do not pass through the panel; a PercentText beside each slider copies its value in
 * the late frame.
 */
using System.Globalization;
using System.Numerics;
using Countersteer.Game.Settings;
using Countersteer.Platform.Core;
using Countersteer.Platform.Input;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>
/// The settings' second page, over the settings card: the keys and gamepad buttons of the controls, the three volumes,
/// the ghost switch and the steering help. Hidden until the settings' controls button opens it.
/// </summary>
public static class ControlsPage
{
    public const string Name = "ControlsPage";
    public const string ButtonOpen = "ButtonControls";
    public const string ButtonClose = "ButtonControlsBack";
    public const string ButtonReset = "ButtonResetControls";
    public const string Message = "ControlsMessage";
    public const string SliderMusic = "SliderMusicVolume";
    public const string SliderEngine = "SliderEngineVolume";
    public const string SliderInterface = "SliderInterfaceVolume";
    public const string ToggleGhosts = "ToggleGhosts";
    public const string ButtonSteeringAssist = "ButtonSteeringAssist";

    /// <summary>The button of an action's key ("KeyThrottle") and of its pad button ("PadThrottle").</summary>
    public static string KeyButton(string action) => "Key" + Capital(action);
    public static string PadButton(string action) => "Pad" + Capital(action);

    /// <summary>
    /// Raises the first character alone and keeps the rest, so "throttle" gives "KeyThrottle" and
    /// "PadThrottle". The invariant culture keeps object names the same whatever the system
    /// language. An action name must have at least one character, since s[0] throws on an empty
    /// string.
    /// </summary>
    private static string Capital(string s) => char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary>
    /// Row i is placed at 148 - 46 * i from the card's centre: 148, 102, 56 and so on. Each added
    /// action moves the last row 46 closer to the message line at -178, so check the space there
    /// when the list of actions grows.
    /// </summary>
    private const float RowTop = 148, RowStep = 46;

    /// <summary>
    /// Returns the panel component with its references set and the page switched off. Each entry of
    /// InputBindings.Actions needs a name in ControlsPanel.ActionNames and a slot in both keyLabels
    /// and padLabels, because the loop below indexes all of them without a check.
    /// </summary>
    public static ControlsPanel Build(SceneObject settingsPanel)
    {
        // The component belongs to the settings panel and not to the page, so switching the page
        // off does not switch off the object that has to open it again.
        var panel = settingsPanel.AddComponent<ControlsPanel>();
        var page = Node(settingsPanel, Name).Fill();
        panel.page = page;
        Dim(page);
        var cardImage = Card(page, 1000, 620);
        // Solid, so the settings card underneath does not show through.
        cardImage.Color = Style.PanelSolid;
        var card = cardImage.SceneObject;
        MakeLabel(card, "Title", "CONTROLS AND SOUND", Style.Title, null, true, TextAlign.MiddleCenter).SceneObject.At(Center, 0, 262, 900, 48);

        // Left: one row per control, its key and its pad button.
        MakeCaption(card, "ControlCaption", "Control", TextAlign.MiddleLeft, Style.Accent).SceneObject.At(Center, -340, 204, 240, 20);
        MakeCaption(card, "KeyCaption", "Keyboard", TextAlign.MiddleCenter, Style.Accent).SceneObject.At(Center, -118, 204, 150, 20);
        MakeCaption(card, "PadCaption", "Gamepad", TextAlign.MiddleCenter, Style.Accent).SceneObject.At(Center, 44, 204, 150, 20);
        for (int i = 0; i < InputBindings.Actions.Count; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy each
            // button would pass the final value of i, which is the number of actions, instead of
            // its own row.
            int index = i;
            var action = InputBindings.Actions[i];
            float y = RowTop - i * RowStep;
            MakeLabel(card, "Label" + Capital(action), ControlsPanel.ActionNames[action], Style.Body).SceneObject.At(Center, -340, y, 240, 40);
            // The caption starts empty because the binding's name is written later through the
            // label kept below. The second argument of OnClickBind tells the two columns apart:
            // false for the key, true for the pad button.
            var key = MakeButton(card, KeyButton(action), "", ButtonKind.Secondary, () => panel.OnClickBind(index, false));
            key.SceneObject.At(Center, -118, y, 150, Style.SmallButtonHeight);
            // The caption is reached through the button's own structure, Body and then Label. If
            // MakeButton changes those names, this line, the pad's line below and the steering
            // help's line fail while the screen is being built.
            panel.keyLabels[i] = key.SceneObject.FindChild("Body")!.FindChild("Label")!.GetComponent<TextLabel>();
            var pad = MakeButton(card, PadButton(action), "", ButtonKind.Secondary, () => panel.OnClickBind(index, true));
            pad.SceneObject.At(Center, 44, y, 150, Style.SmallButtonHeight);
            panel.padLabels[i] = pad.SceneObject.FindChild("Body")!.FindChild("Label")!.GetComponent<TextLabel>();
        }
        var message = MakeLabel(card, Message, "", Style.Body, Style.TextMuted, align: TextAlign.MiddleLeft);
        message.Wrap = true;
        message.SceneObject.At(Center, -190, -178, 540, 48);
        panel.message = message;
        MakeButton(card, ButtonReset, "STANDARD CONTROLS", ButtonKind.Ghost, panel.OnClickReset, Style.Caption)
            .SceneObject.At(Center, -340, -232, 240, Style.SmallButtonHeight);

        Image(card, "Divider", Style.Line, 0).SceneObject.At(Center, 150, -10, 1, 440);

        // Right: the volumes and the ghost.
        MakeCaption(card, "VolumeCaption", "Volume", TextAlign.MiddleLeft, Style.Accent).SceneObject.At(Center, 330, 204, 300, 20);
        // The three volumes are 78 apart (150, 72, -6). Each slider is kept on the panel as well
        // as reporting to it, so the panel can both set and hear the value.
        panel.musicSlider = Volume(card, SliderMusic, "Music", 150, panel.MusicChanged);
        panel.engineSlider = Volume(card, SliderEngine, "Engine and tyres", 72, panel.EngineChanged);
        panel.interfaceSlider = Volume(card, SliderInterface, "Interface sounds", -6, panel.InterfaceChanged);
        Image(card, "Rule", Style.Line, 0).SceneObject.At(Center, 330, -56, 300, 1);
        MakeCaption(card, "GhostCaption", "Ghost and steering", TextAlign.MiddleLeft, Style.Accent).SceneObject.At(Center, 330, -80, 300, 20);
        var ghostLabel = MakeLabel(card, "GhostLabel", "Race beside your best run", Style.Body);
        ghostLabel.Wrap = true;
        ghostLabel.SceneObject.At(Center, 290, -116, 220, 48);
        var ghosts = MakeSwitch(card, ToggleGhosts);
        ghosts.SceneObject.At(Center, 440, -116, 72, 36);
        // The switch starts on without a notification, and its handler is added only afterwards,
        // so building the page does not count as the player changing the ghost setting.
        ghosts.SetIsOnWithoutNotify(true);
        ghosts.OnValueChanged.Add(panel.GhostsChanged);
        panel.ghostToggle = ghosts;
        MakeLabel(card, "SteeringAssistLabel", "Steering help", Style.Body).SceneObject.At(Center, 250, -168, 140, 40);
        var assist = MakeButton(card, ButtonSteeringAssist, "", ButtonKind.Secondary, panel.OnClickSteeringAssist, Style.Caption);
        assist.SceneObject.At(Center, 395, -168, 190, Style.SmallButtonHeight);
        panel.steeringAssistLabel = assist.SceneObject.FindChild("Body")!.FindChild("Label")!.GetComponent<TextLabel>();

        var close = BackButton(card, panel.OnClickClose);
        close.SceneObject.At(Center, 330, -240, 240, Style.ButtonHeight);
        // BackButton chooses its own object name; renaming it afterwards lets the button be found
        // as ButtonClose.
        close.SceneObject.Name = ButtonClose;
        // Hidden last, once the controls exist and the panel holds its references to them.
        page.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one volume block around y: name and percentage 20 above it, slider 14 below. For
    /// Music, with y = 150, that is 170 and 136. The slider runs from 0 to 1 and starts at 1, which
    /// is why the percentage starts as "100 %".
    /// </summary>
    private static Slider Volume(SceneObject card, string name, string text, float y, Action<float> changed)
    {
        MakeLabel(card, name + "Label", text, Style.Body).SceneObject.At(Center, 290, y + 20, 220, 28);
        var value = MakeLabel(card, name + "Value", "100 %", Style.Body, Style.Text, bold: true, TextAlign.MiddleRight);
        value.Tabular = true;
        value.SceneObject.At(Center, 430, y + 20, 100, 28);
        var slider = MakeSlider(card, name, 0f, 1f, 1f);
        slider.SceneObject.At(Center, 330, y - 14, 320, 40);
        // Added after the slider has received its starting value, so that value is not reported as
        // a change.
        slider.OnValueChanged.Add(v => changed(v));
        // One PercentText is added to the card for each volume. The card therefore carries several
        // of them, and looking one up by type alone would not tell which slider it serves.
        var shown = card.AddComponent<PercentText>();
        shown.Slider = slider;
        shown.Label = value;
        return slider;
    }
}

/// <summary>A slider's value shown as a whole percentage.</summary>
public sealed class PercentText : Component
{
    public Slider? Slider;
    public TextLabel? Label;

    /// <summary>
    /// Polling in the late frame also catches values set without a notification, which a change
    /// handler would miss.
    /// </summary>
    protected override void OnLateFrame()
    {
        // Halves go to the even neighbour: 0.125 is 12.5 and shows "12 %", while 0.375 is 37.5 and
        // shows "38 %".
        if (Slider != null && Label != null) Label.Text = Math.Round(Slider.Value * 100, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + " %";
    }
}
