using Countersteer.Game.Race;
using Countersteer.Game.Replay;
using Countersteer.Game.Settings;
using Countersteer.Game.Shell;
using Countersteer.Platform.Input;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The pause dialog over a race on hold: continue, start again, or quit the race; beside them, the controls of the steering
/// mode in use, since nothing else in a race tells a player the keys.</summary>
public static class PauseScreen
{
    public const string Name = ScreenNames.PauseMenu;
    public const string ButtonContinue = "ButtonContinue";
    public const string ButtonRestart = "ButtonRestart";
    public const string ButtonQuit = "ButtonQuit";
    public const string ButtonPhoto = "ButtonPhoto";
    public const string Controls = "Controls";

    public static void Build(SceneObject panel)
    {
        var pause = panel.AddComponent<PauseMenu>();
        Dim(panel);
        Card(panel, 860, 420);
        const float left = -210;
        MakeCaption(panel, "Caption", "Race on hold", TextAlign.MiddleCenter, Style.Accent).SceneObject.At(Center, left, 168, 360, 20);
        MakeLabel(panel, "Title", "PAUSED", Style.Display, null, true, TextAlign.MiddleCenter).SceneObject.At(Center, left, 122, 360, 64);
        var resume = MakeButton(panel, ButtonContinue, "CONTINUE", ButtonKind.Primary, pause.OnClickContinue, Style.Heading);
        resume.SceneObject.At(Center, left, 40, 340, 60);
        resume.SceneObject.AddComponent<BackControl>();
        MakeButton(panel, ButtonRestart, "RESTART", ButtonKind.Secondary, pause.OnClickRestart).SceneObject.At(Center, left, -30, 340, Style.ButtonHeight);
        MakeButton(panel, ButtonQuit, "QUIT RACE", ButtonKind.Secondary, pause.OnClickQuit).SceneObject.At(Center, left, -96, 340, Style.ButtonHeight);
        // A free camera over the frozen race, to frame the car for a picture.
        MakeButton(panel, ButtonPhoto, "PHOTO MODE", ButtonKind.Ghost, () => PhotoMode.Instance?.Enter(), Style.Caption)
            .SceneObject.At(Center, left, -156, 340, Style.SmallButtonHeight);

        // The controls, on a deeper panel at the right of the card.
        var box = Image(panel, Controls, Style.PanelDeep.WithAlpha(0.8f), 12);
        box.SceneObject.At(Center, 200, 0, 400, 332);
        var title = MakeCaption(box.SceneObject, "Caption", "Controls", TextAlign.MiddleLeft, Style.Accent);
        title.SceneObject.At(TopLeft, 20, -14, 360, 20);
        var lines = new TextLabel[3];
        var heads = new TextLabel[3];
        for (int i = 0; i < 3; i++)
        {
            heads[i] = MakeLabel(box.SceneObject, "Head" + i, "", Style.Body, Style.Text, bold: true);
            heads[i].SceneObject.At(TopLeft, 20, -44 - i * 96, 360, 24);
            lines[i] = MakeLabel(box.SceneObject, "Keys" + i, "", Style.Caption, Style.TextMuted);
            lines[i].Wrap = true;
            lines[i].Alignment = TextAlign.UpperLeft;
            lines[i].SceneObject.At(TopLeft, 20, -70 - i * 96, 360, 64);
        }
        var view = panel.AddComponent<PauseControlsView>();
        view.heads = heads;
        view.lines = lines;
        view.mode = title;
    }
}

/// <summary>Writes the controls of the steering mode chosen in the settings onto the pause screen.</summary>
public sealed class PauseControlsView : Component
{
    public TextLabel[] heads = [];
    public TextLabel[] lines = [];
    public TextLabel? mode;

    /// <summary>Device, then its controls, for buttons steering and for tilt steering, with the keys and buttons the
    /// player has bound.</summary>
    public static (string Head, string Keys)[] For(bool tilt, InputBindings b)
    {
        string K(string action) => ControlsPanel.KeyText(b.Key(action));
        string P(string action) => ControlsPanel.KeyText(b.PadButton(action)) is var t && t.StartsWith(PadWord, StringComparison.Ordinal) ? t[PadWord.Length..] : t;
        // Escape always pauses; a key bound besides it is named too.
        string pauseKey = b.Key(InputBindings.Pause) == InputBindings.EscapeKey ? "Esc" : "Esc / " + K(InputBindings.Pause);
        string padSteer = b.PadButton(InputBindings.Left) == "pad-left" && b.PadButton(InputBindings.Right) == "pad-right"
            ? "d-pad" : $"{P(InputBindings.Left)} / {P(InputBindings.Right)}";
        string pedals = $"{K(InputBindings.Throttle)} accelerate   {K(InputBindings.Brake)} brake, reverse from a stop";
        string rest = $"{K(InputBindings.Handbrake)} handbrake   {K(InputBindings.CarReset)} back on the track   {pauseKey} pause";
        string pad = $"{P(InputBindings.Throttle)} accelerate   {P(InputBindings.Brake)} brake   {P(InputBindings.Handbrake)} handbrake   " +
            $"{P(InputBindings.CarReset)} back on the track   {P(InputBindings.Pause)} pause";
        return tilt
            ? new[]
            {
                ("Keyboard", $"{pedals}   {rest}. The tilt steers."),
                ("Mouse", "Hold the on-screen GAS, BRAKE and HAND BRAKE pedals."),
                ("Gamepad", "Left stick tilts the steering   " + pad),
            }
            : new[]
            {
                ("Keyboard", $"{pedals}   {K(InputBindings.Left)} / {K(InputBindings.Right)} steer (held into a slide, it holds it)   {rest}"),
                ("Mouse", "Hold the on-screen arrows to steer, and the GAS, BRAKE and HAND BRAKE pedals."),
                ("Gamepad", $"Left stick or {padSteer} steer   " + pad),
            };
    }

    private const string PadWord = "Pad ";

    // Made again only when the steering mode or a binding changes: the pause screen reads them every frame.
    private (string Head, string Keys)[] _rows = [];
    private bool _rowsTilt;
    private readonly string[] _rowsBound = new string[2 * InputBindings.Actions.Count];

    private (string Head, string Keys)[] Rows(bool tilt)
    {
        var b = World.Input.Bindings;
        bool same = _rows.Length > 0 && _rowsTilt == tilt;
        for (int i = 0; i < InputBindings.Actions.Count; i++)
        {
            string key = b.Key(InputBindings.Actions[i]), pad = b.PadButton(InputBindings.Actions[i]);
            same &= _rowsBound[2 * i] == key && _rowsBound[2 * i + 1] == pad;
            _rowsBound[2 * i] = key;
            _rowsBound[2 * i + 1] = pad;
        }
        if (same) return _rows;
        _rowsTilt = tilt;
        return _rows = For(tilt, b);
    }

    /// <summary>The row of each device: keyboard, mouse, gamepad.</summary>
    public static int RowOf(InputDevice device) => device switch { InputDevice.Pointer => 1, InputDevice.Gamepad => 2, _ => 0 };

    protected override void OnLateFrame()
    {
        bool tilt = GameSettings.Instance?.accelMode ?? false;
        var rows = Rows(tilt);
        // The device the player drives with is marked, so its keys are found first.
        int inUse = RowOf(OnScreenControls.InUse(World.Input));
        for (int i = 0; i < rows.Length && i < heads.Length && i < lines.Length; i++)
        {
            heads[i].Text = i == inUse ? rows[i].Head + "  \u2022  in use" : rows[i].Head;
            heads[i].Color = i == inUse ? Style.Accent : Style.Text;
            lines[i].Color = i == inUse ? Style.Text : Style.TextMuted;
            lines[i].Text = rows[i].Keys;
        }
        if (mode != null) mode.Text = tilt ? "CONTROLS: TILT STEERING" : "CONTROLS: BUTTONS STEERING";
    }
}
