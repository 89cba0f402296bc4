using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;
using AnimTracks = Countersteer.Platform.Media.Tracks;

namespace Countersteer.Content.Interface.Screens;

/// <summary>
/// The tutorial's dialogs over the stopped game: three pages (the controls, holding a drift, drift points), each closed
/// by its own button; and, on the race interface, the skip button that comes in after the last page and leaves the
/// tutorial for the main menu.
/// </summary>
public static class TutorDialogScreen
{
    public const string Name = ScreenNames.TutorDialog;
    public const string Dialog1 = "Dialog_1";
    public const string Dialog2 = "Dialog_2";
    public const string Dialog3 = "Dialog_3";

    /// <summary>Each page's close control, under its page.</summary>
    public const string ButtonClose = "ButtonClose";

    /// <summary>The skip button on the race interface, where the pause button sits in a race.</summary>
    public const string SkipButton = HudScreen.SkipButton;

    /// <summary>
    /// The content is laid out to this size: Page's insets leave a body of 880 - 80 = 800 by 500 -
    /// 104 - 116 = 280, and the columns and steps use fixed measures that have to fit in it.
    /// </summary>
    public const float CardWidth = 880;
    public const float CardHeight = 500;

    public static void Build(SceneObject panel, SceneObject hud)
    {
        var dialog = panel.AddComponent<TutorDialog>();
        Animations.AddPopIn(panel);
        Dim(panel);

        dialog.Dialog_1 = Page(panel, Dialog1, 1, "The controls", "Drive it your way", "GOT IT", dialog.CloseDialog, ControlsPage);
        dialog.Dialog_2 = Page(panel, Dialog2, 2, "Holding a drift", "Hold the key, hold the slide", "LET ME TRY", dialog.CloseDialog, DriftPage);
        dialog.Dialog_3 = Page(panel, Dialog3, 3, "Drift points", "Angle and speed pay", "START DRIFTING", dialog.CloseDialog, PointsPage);
        dialog.Dialog_1.SetActive(true);
        dialog.Dialog_2.SetActive(false);
        dialog.Dialog_3.SetActive(false);

        dialog.HudAnimator = hud.GetComponent<Animator>() ?? hud.AddComponent<Animator>();
        dialog.SkipButton = BuildSkipButton(hud, dialog.HudAnimator);
        dialog.DriftPoints = hud.FindChild(HudScreen.DriftPoints);
        dialog.Events = hud.FindChild(HudScreen.Events);
    }

    // ---------- the pages ----------

    private static SceneObject Page(SceneObject panel, string name, int number, string caption, string title, string close,
        Action onClose, Action<SceneObject> content)
    {
        var page = Node(panel, name).Fill();
        var card = Card(page, CardWidth, CardHeight).SceneObject;
        // The total of 3 is written out here and again in the loop for the dots; a further page
        // needs both changed, as well as a field on the dialog.
        MakeCaption(card, "Caption", $"Tutorial  {number} of 3  ·  {caption}", TextAlign.MiddleLeft, Style.Accent)
            .SceneObject.At(TopLeft, 40, -28, 600, 20);
        MakeLabel(card, "Title", title, Style.Title, bold: true).SceneObject.At(TopLeft, 40, -52, 800, 44);
        var body = Node(card, "Body").Span(Vector2.Zero, Vector2.One, 40, 104, 40, 116);
        // The content method receives only the body, so it can be laid out without regard to the
        // title and the button around it.
        content(body);
        var button = MakeButton(card, ButtonClose, close, ButtonKind.Primary, onClose);
        // Stands from 32 to 88, below the body, which ends 116 above the card's edge. Its middle,
        // at 60, is level with that of the dots, 55 + 5.
        button.SceneObject.At(BottomRight, -40, 32, 260, Style.ButtonHeight);
        // Three dots show how far through the tutorial the player is.
        for (int i = 1; i <= 3; i++)
            Image(card, "Step" + i, i == number ? Style.Accent : Style.Line, 5).SceneObject.At(BottomLeft, 40 + (i - 1) * 22, 55, 10, 10);
        return page;
    }

    /// <summary>Keyboard, mouse and gamepad side by side, each with what its keys do.</summary>
    private static void ControlsPage(SceneObject body)
    {
        Column(body, "Keyboard", 0, "Keyboard", 78, new[]
        {
            ("W", "throttle"), ("S", "brake, then reverse"), ("A  D", "steer left, right"), ("SPACE", "handbrake"),
            ("R", "back on the track"), ("ESC", "pause a race"),
        });
        Column(body, "Mouse", 1, "Mouse", 112, new[]
        {
            ("\u25C0 \u25B6", "steer"), ("GAS", "throttle"), ("BRAKE", "brake"), ("HAND BRAKE", "slide"),
        });
        Column(body, "Gamepad", 2, "Gamepad", 100, new[]
        {
            ("L STICK", "steer"), ("R TRIGGER", "throttle"), ("L TRIGGER", "brake"), ("SOUTH", "handbrake"),
            ("Y", "back on track"), ("START", "pause a race"),
        });
        var note = MakeLabel(body, "Note", "South is A on an Xbox pad, \u00D7 on a PlayStation pad. Hold the on-screen buttons: they show once the mouse presses one.", Style.Caption, Style.TextMuted);
        note.SceneObject.Span(Vector2.Zero, new Vector2(1, 0), 0, -4, 0, -24);
        var look = body.AddComponent<DeviceInUseLook>();
        look.columns = new[] { "Keyboard", "Mouse", "Gamepad" }.Select(n => body.FindChild(n)!).ToArray();
        // Each column's mark, shown on the one in use.
        foreach (var column in look.columns)
        {
            var mark = MakeCaption(column, "InUse", "In use", TextAlign.MiddleRight, Style.Accent);
            mark.SceneObject.At(TopRight, -8, 20, 120, 20);
            mark.SceneObject.SetActive(false);
        }
    }

    /// <summary>A column's key chips, all as wide as <paramref name="chipWidth"/>: wide enough for the longest key it shows.</summary>
    private static void Column(SceneObject body, string name, int index, string heading, float chipWidth, (string Key, string What)[] rows)
    {
        const float width = 248, gap = 24, rowStep = 34;
        var column = Node(body, name).Place(TopLeft, TopLeft, new Vector2(index * (width + gap), 0), new Vector2(width, 250));
        var back = Image(column, "Back", Style.PanelDeep.WithAlpha(0.7f), 10);
        back.SceneObject.Fill();
        MakeCaption(column, "Heading", heading, TextAlign.MiddleLeft, Style.Teal).SceneObject.At(TopLeft, 16, -12, 216, 20);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = Node(column, "Row" + i).At(TopLeft, 16, -42 - i * rowStep, 216, 28);
            var key = Image(row, "Key", Style.Secondary, 6);
            key.OutlineWidth = 1;
            key.OutlineColor = Style.Line;
            key.SceneObject.At(MiddleLeft, 0, 0, chipWidth, 28);
            MakeLabel(key.SceneObject, "Label", rows[i].Key, Style.Caption, Style.Text, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
            MakeLabel(row, "What", rows[i].What, Style.Caption, Style.Text).SceneObject.Span(Vector2.Zero, Vector2.One, chipWidth + 12, 0, 0, 0);
        }
    }

    /// <summary>How a drift is started and held, in four steps.</summary>
    private static void DriftPage(SceneObject body) => Steps(body, new[]
    {
        ("Carry some speed", "Get going on the throttle, then turn in to a corner."),
        ("Kick the tail out", "Turn in with a short pull of the handbrake (space), or a flick of the steering."),
        ("Hold the key of the turn", "Keep it held with the throttle on: the slide holds at a steady angle. Taps work too."),
        ("Catch it", "Press the other key, or lift off: the car grips and runs straight again."),
    });

    /// <summary>How drift points are earned.</summary>
    private static void PointsPage(SceneObject body) => Steps(body, new[]
    {
        ("Slide to score", "Points count up at the top left while the car slides: more angle and more speed, faster points."),
        ("Stay on the throttle", "Off the throttle, or under 16 degrees of angle, the points all but stop."),
        ("Catch the bonuses", "Long angle streaks, clipping zones and target balloons pop up in the feed under your points."),
        ("Beat the targets", "A race pays by its gold, silver and bronze targets. Practise here, then skip to the menu."),
    });

    /// <summary>
    /// Lays out numbered rows from the top down. The rows are called Step1 and up, like the dots on
    /// the card, but they are children of the body.
    /// </summary>
    private static void Steps(SceneObject body, (string Title, string Text)[] steps)
    {
        for (int i = 0; i < steps.Length; i++)
        {
            // At 64 apart and 56 high, four rows end at 3 * 64 + 56 = 248 within the body's 280; a
            // fifth would end at 312.
            var row = Node(body, "Step" + (i + 1)).Place(TopLeft, TopLeft, new Vector2(0, -i * 64), new Vector2(800, 56));
            var badge = Image(row, "Badge", Style.Accent.WithAlpha(0.18f), 18);
            badge.SceneObject.At(MiddleLeft, 0, 0, 36, 36);
            MakeLabel(badge.SceneObject, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Style.Body, Style.Accent,
                bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
            // The title fills the upper half of the row and the text the lower half, 28 each, both
            // starting 16 to the right of the 36 wide badge.
            MakeLabel(row, "Title", steps[i].Title, Style.Body, Style.Text, bold: true).SceneObject.Span(new Vector2(0, 0.5f), Vector2.One, 52, 0, 0, 0);
            var text = MakeLabel(row, "Text", steps[i].Text, Style.Caption, Style.TextMuted);
            text.SceneObject.Span(Vector2.Zero, new Vector2(1, 0.5f), 52, 0, 0, 0);
        }
    }

    // ---------- the skip button ----------

    /// <summary>How long the skip button takes to come in, seconds; it then glows twice to be noticed.</summary>
    public const float SkipInSeconds = 1.6f;

    /// <summary>The skip button at the top right of the race interface, hidden until the last page is closed, and the
    /// race interface's state that brings it in: it drops in, settles and glows twice.</summary>
    private static SceneObject BuildSkipButton(SceneObject hud, Animator hudAnimator)
    {
        // The game is looked up at the click and not while building, and a click does nothing if
        // there is no instance then.
        var button = MakeButton(hud, SkipButton, "SKIP TO MENU", ButtonKind.Primary, () => GameInit.Instance?.OnClickSkip());
        var root = button.SceneObject;
        root.At(TopRight, -Style.Margin, -Style.Margin, 240, Style.ButtonHeight);
        var glow = Image(root, "Glow", Style.Accent.WithAlpha(0f), Style.Radius + 6);
        // The negative inset lets the glow reach 6 beyond the button on each side, and its radius
        // is larger by the same 6 to follow the corners.
        glow.SceneObject.Fill(-6);
        // Moved to the first place among the children, so that it is drawn behind the button's
        // base and body and only its rim shows.
        glow.SceneObject.Transform.SetSiblingIndex(0);
        // The tracks below change opacity, position and glow but do not activate the object, so
        // playing the state is not enough to show the button.
        root.SetActive(false);

        // Read after the button has been placed, since the position track ends here: it goes from
        // (-24, 36) to (-24, -24), a drop of 60.
        var rest = root.Rect().AnchoredPosition;
        // The 1.6 seconds cover the whole state: fading in by 0.3, settling by 0.4 with a slight
        // overshoot, then glow peaks at 0.7 and 1.3. Only the last glow key follows SkipInSeconds,
        // so a value under 1.3 would put the keys out of order. Tracks find their objects by name
        // from the race interface, so the "/Glow" path has to match the child's name.
        hudAnimator.AddState(new AnimationState(TutorDialog.SkipButtonAnimation, SkipInSeconds)
            .With(AnimTracks.Float(SkipButton, (o, v) => o.Rect().Alpha = v).Key(0, 0).Key(0.3f, 1, Ease.OutCubic))
            .With(AnimTracks.Vector2(SkipButton, (o, v) => o.Rect().AnchoredPosition = v)
                .Key(0, rest + new Vector2(0, Style.InDistance)).Key(0.4f, rest, Ease.OutBack))
            .With(AnimTracks.Float(SkipButton + "/Glow", (o, v) => o.GetComponent<UiImage>()!.Color = Style.Accent.WithAlpha(v))
                .Key(0.4f, 0).Key(0.7f, 0.45f).Key(1.0f, 0).Key(1.3f, 0.45f).Key(SkipInSeconds, 0)));
        return root;
    }
}

/// <summary>Marks the column of the device in use on the tutorial's controls page: an accent rim and "IN USE".</summary>
public sealed class DeviceInUseLook : Component
{
    /// <summary>The keyboard's, the mouse's and the gamepad's columns.</summary>
    public SceneObject[] columns = Array.Empty<SceneObject>();
    private int _shown = -1;

    protected override void OnLateFrame()
    {
        int inUse = PauseControlsView.RowOf(Countersteer.Game.Race.OnScreenControls.InUse(World.Input));
        if (inUse == _shown) return;
        _shown = inUse;
        for (int i = 0; i < columns.Length; i++)
        {
            if (columns[i].FindChild("Back")?.GetComponent<UiImage>() is { } back)
            {
                back.OutlineWidth = i == inUse ? 2 : 0;
                back.OutlineColor = Style.Accent;
            }
            columns[i].FindChild("InUse")?.SetActive(i == inUse);
        }
    }
}
