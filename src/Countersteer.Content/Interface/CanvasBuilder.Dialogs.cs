/*
 * Assembles the node trees of the settings, pause, confirmation and season-bonus dialogs, and the
 * frames of the HUD, garage, map, races, store, post-combat and tutorial screens. A method
 * receives an existing panel and fills it; what happens afterwards comes from the components and
 * handlers it attaches. The four dialogs add their controller first, because the buttons bind its
 * methods as handlers, and all but the pause dialog then store widgets in the controller's fields.
 * Positions are hand-computed offsets, so moving or resizing one element means checking its
 * neighbours and the card around it.
 */
using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface;

public static partial class CanvasBuilder
{
    /// <summary>The sensitivity slider's range: half to twice the standard steering response.</summary>
    public const float SensitivityMin = 0.5f;
    /// <summary>
    /// The two limits are mirror images as factors (1/2 and 2) but not as distances: the neutral
    /// value 1 lies (1 - 0.5) / (2 - 0.5), one third of the way up the range.
    /// </summary>
    public const float SensitivityMax = 2f;

    // ---------- settings ----------

    private static void BuildSettings(SceneObject panel)
    {
        // Must exist before the controls below, which take its methods as handlers and are written
        // into its fields.
        var settings = panel.AddComponent<GameSettings>();
        Dim(panel);
        Card(panel, 640, 576);
        // The 640-wide card leaves 40 on either side of a content column from x -280 to 280.
        // Left-hand captions start at -280, and right-hand controls are centred so that they end
        // at 280: the switches at 244 + 72 / 2, the value label at 200 + 160 / 2.
        MakeLabel(panel, "Title", "SETTINGS", Style.Title, null, true, TextAlign.MiddleCenter).SceneObject.At(Center, 0, 236, 560, 48);

        MakeCaption(panel, "SteeringCaption", "Steering", TextAlign.MiddleLeft, Style.Accent).SceneObject.Place(Center, MiddleLeft, new Vector2(-280, 184), new Vector2(440, 20));
        MakeLabel(panel, "TiltLabel", "Steer by tilting", Style.Body).SceneObject.Place(Center, MiddleLeft, new Vector2(-280, 144), new Vector2(440, 36));
        var accel = MakeSwitch(panel, "ToggleAccel");
        accel.SceneObject.At(Center, 244, 144, 72, 36);
        // The new switch value is dropped here; the settings component has to get it from the
        // control itself, which is why accelToggle is set as well.
        accel.OnValueChanged.Add(_ => settings.switchAccelToggle());
        settings.accelToggle = accel;

        var tilt = MakeButton(panel, "ButtonTilt", "TILT", ButtonKind.Secondary, settings.OnClickAccel);
        tilt.SceneObject.At(Center, -140, 84, 272, 48);
        var buttons = MakeButton(panel, "ButtonButtons", "ON-SCREEN BUTTONS", ButtonKind.Secondary, settings.OnClickButtons);
        buttons.SceneObject.At(Center, 140, 84, 272, 48);
        var modeLook = panel.AddComponent<SteeringModeLook>();
        // The mode highlight is given the ButtonLook components and not the images, because
        // ButtonLook rewrites the body colour on every late frame from its BaseColor. A colour set
        // straight on the image would be overwritten.
        modeLook.Tilt = tilt.SceneObject.GetComponent<ButtonLook>();
        modeLook.Buttons = buttons.SceneObject.GetComponent<ButtonLook>();

        Image(panel, "Rule1", Style.Line, 0).SceneObject.At(Center, 0, 40, 560, 1);
        MakeCaption(panel, "SensitivityCaption", "Steering sensitivity", TextAlign.MiddleLeft, Style.Accent).SceneObject.Place(Center, MiddleLeft, new Vector2(-280, 12), new Vector2(440, 20));
        var value = MakeLabel(panel, "SensitivityValue", "1.00x", Style.Heading, Style.Text, bold: true, TextAlign.MiddleRight);
        value.Tabular = true;
        value.SceneObject.At(Center, 200, 12, 160, 30);
        // The listener is added after the slider is made, so the starting value cannot reach
        // SensitivityChanged. The start of 1 has to agree with the "1.00x" written into the value
        // label above.
        var slider = MakeSlider(panel, "SliderSensitivity", SensitivityMin, SensitivityMax, 1f);
        slider.SceneObject.At(Center, 0, -32, 576, 40);
        slider.OnValueChanged.Add(_ => settings.SensitivityChanged());
        settings.sensitivitySlider = slider;
        var shown = panel.AddComponent<SliderValueText>();
        shown.Slider = slider;
        shown.Label = value;
        // The slider is 576 wide, from -288 to 288. These 200-wide labels are centred at -188 and
        // 188 so that their outer edges fall on the same two points.
        MakeLabel(panel, "SliderMin", "Calm", Style.Caption, Style.TextMuted).SceneObject.At(Center, -188, -64, 200, 20);
        MakeLabel(panel, "SliderMax", "Sharp", Style.Caption, Style.TextMuted, align: TextAlign.MiddleRight).SceneObject.At(Center, 188, -64, 200, 20);

        Image(panel, "Rule2", Style.Line, 0).SceneObject.At(Center, 0, -96, 560, 1);
        MakeCaption(panel, "SoundCaption", "Sound", TextAlign.MiddleLeft, Style.Accent).SceneObject.Place(Center, MiddleLeft, new Vector2(-280, -124), new Vector2(440, 20));
        MakeLabel(panel, "MusicLabel", "Music", Style.Body).SceneObject.Place(Center, MiddleLeft, new Vector2(-280, -160), new Vector2(440, 36));
        var music = MakeSwitch(panel, "ToggleMusic");
        music.SceneObject.At(Center, 244, -160, 72, 36);
        // Shows the switch as on without raising OnValueChanged. With a notifying setter, swapping
        // this line and the next would run switchMusicToggle while the screen is being built, as
        // if the player had tapped it.
        music.SetIsOnWithoutNotify(true);
        music.OnValueChanged.Add(_ => settings.switchMusicToggle());
        settings.musicToggle = music;

        BackButton(panel, settings.OnClickBack).SceneObject.At(Center, 0, -236, 240, Style.ButtonHeight);
    }

    // ---------- pause ----------

    private static void BuildPause(SceneObject panel)
    {
        var pause = panel.AddComponent<PauseMenu>();
        Dim(panel);
        Card(panel, 460, 360);
        MakeCaption(panel, "Caption", "Race on hold", TextAlign.MiddleCenter, Style.Accent).SceneObject.At(Center, 0, 124, 400, 20);
        MakeLabel(panel, "Title", "PAUSED", Style.Display, null, true, TextAlign.MiddleCenter).SceneObject.At(Center, 0, 76, 400, 64);
        var resume = MakeButton(panel, "ButtonContinue", "CONTINUE", ButtonKind.Primary, pause.OnClickContinue, Style.Heading);
        resume.SceneObject.At(Center, 0, -16, 340, 60);
        // The back marker goes on CONTINUE and not on QUIT RACE, so backing out of this dialog
        // resumes the race instead of abandoning it.
        resume.SceneObject.AddComponent<BackControl>();
        MakeButton(panel, "ButtonQuit", "QUIT RACE", ButtonKind.Secondary, pause.OnClickQuit).SceneObject.At(Center, 0, -100, 340, Style.ButtonHeight);
    }

    // ---------- confirmation pop-up ----------

    private static void BuildPopUp(SceneObject panel)
    {
        var popUp = panel.AddComponent<PopUp>();
        Dim(panel);
        Card(panel, 600, 300);
        var mark = Image(panel, "Mark", Style.Accent.WithAlpha(0.16f), 24);
        mark.SceneObject.At(Center, 0, 96, 48, 48);
        MakeLabel(mark.SceneObject, "Glyph", "?", Style.Title, Style.Accent, bold: true, TextAlign.MiddleCenter).SceneObject.Fill();
        var text = MakeLabel(panel, "MainText", "", Style.Heading, Style.Text, bold: true, TextAlign.MiddleCenter);
        // The text is filled in later and may be long. Its box covers y -18 to 62, between the
        // mark, which starts at 72, and the buttons, so it has to wrap inside 520 units.
        text.Wrap = true;
        text.SceneObject.At(Center, 0, 22, 520, 80);
        popUp.mainText = text;

        // Both answers hang under one node so that the controller can show or hide the pair
        // through a single reference. Two 248-wide buttons in 520 leave a gap of 24.
        var yesNo = Node(panel, "ButtonsYesNo");
        yesNo.At(Center, 0, -88, 520, Style.ButtonHeight);
        var no = MakeButton(yesNo, "ButtonNo", "NO", ButtonKind.Secondary, popUp.ClosePopup);
        no.SceneObject.At(MiddleLeft, 0, 0, 248, Style.ButtonHeight);
        // NO and OK both call ClosePopup and both carry the back marker, so backing out closes the
        // pop-up in its question form and in its notice form.
        no.SceneObject.AddComponent<BackControl>();
        MakeButton(yesNo, "ButtonYes", "YES", ButtonKind.Danger, popUp.OnClickYes).SceneObject.At(MiddleRight, 0, 0, 248, Style.ButtonHeight);
        popUp.buttonsYesNo = yesNo;

        var ok = MakeButton(panel, "ButtonOk", "OK", ButtonKind.Primary, popUp.ClosePopup);
        ok.SceneObject.At(Center, 0, -88, 248, Style.ButtonHeight);
        ok.SceneObject.AddComponent<BackControl>();
        // OK covers x -124 to 124 at the same height as the pair, overlapping NO (-260 to -12) and
        // YES (12 to 260). The two forms must therefore not be active together; the dialog starts
        // out in the yes/no form.
        ok.SceneObject.SetActive(false);
        popUp.buttonOk = ok.SceneObject;
    }

    // ---------- season bonus ----------

    private static void BuildExtraInfo(SceneObject panel)
    {
        var info = panel.AddComponent<ExtraInfo>();
        // Can be added while the panel is still empty, since PanelMotion walks the panel's
        // children whenever it is applied. It scales positions as well as sizes: at 0.9 the close
        // button's y of -170 becomes -153.
        Animations.AddPopIn(panel);
        Dim(panel);
        Card(panel, 560, 460, Style.Gold);
        MakeCaption(panel, "Caption", "Season complete", TextAlign.MiddleCenter, Style.Gold).SceneObject.At(Center, 0, 184, 480, 20);
        MakeLabel(panel, "Title", "NEW SEASON", Style.Title, null, true, TextAlign.MiddleCenter).SceneObject.At(Center, 0, 148, 480, 44);

        MakeCaption(panel, "PlaceCaption", "Your leaderboard place").SceneObject.At(Center, -104, 92, 272, 20);
        var placeBox = Image(panel, "PlaceBox", Style.Gold.WithAlpha(0.12f), 12);
        placeBox.OutlineWidth = 1;
        placeBox.OutlineColor = Style.Gold.WithAlpha(0.5f);
        placeBox.SceneObject.At(Center, 0, 40, 480, 72);
        // The sign's box ends at x 0 (-30 + 60 / 2) and the number's box begins there (90 - 180 /
        // 2), so the two meet in the middle of the frame.
        MakeLabel(placeBox.SceneObject, "Hash", "#", Style.Title, Style.Gold, bold: true, TextAlign.MiddleRight).SceneObject.At(Center, -30, 0, 60, 64);
        var place = MakeLabel(placeBox.SceneObject, "SeasonPlace", "0", Style.Display, Style.Gold, bold: true);
        place.Tabular = true;
        place.SceneObject.At(Center, 90, 0, 180, 64);
        info.seasonPlaceText = place;

        MakeCaption(panel, "BonusCaption", "Season bonus").SceneObject.At(Center, -104, -16, 272, 20);
        var bonusBox = Image(panel, "BonusBox", Style.PanelDeep.WithAlpha(0.8f), 12);
        bonusBox.SceneObject.At(Center, 0, -68, 480, 72);
        Coin(bonusBox.SceneObject, 44).At(MiddleLeft, 24, 0, 44, 44);
        var bonus = MakeLabel(bonusBox.SceneObject, "SeasonBonus", "0", Style.Display, Style.Accent, bold: true, TextAlign.MiddleRight);
        // Equal-width digits keep this right-aligned number from jittering while its value
        // changes.
        bonus.Tabular = true;
        bonus.SceneObject.At(MiddleRight, -24, 0, 360, 64);
        // The bonus gets the digit animation and the place label above does not, so a new place is
        // shown without it.
        bonus.SceneObject.AddComponent<DigitsAnimatedChange>();
        info.seasonBonusText = bonus;

        var close = MakeButton(panel, "ButtonClose", "CONTINUE", ButtonKind.Primary, info.OnClickClose, Style.Heading);
        close.SceneObject.At(Center, 0, -170, 300, 60);
        close.SceneObject.AddComponent<BackControl>();
    }

    // ---------- screens whose content comes with their own subsystems ----------

    private static void BuildHud(SceneObject panel)
    {
        // The race information strip at the top; its opening animation drops it in.
        var info = Node(panel, "RaceInfo");
        info.Place(TopCenter, TopCenter, new Vector2(0, -Style.Margin), new Vector2(640, 72));
        // The path must match the node's name, and the rest position must repeat the one given to
        // Place. The animation writes the strip's position outright, from InDistance * 1.5 above
        // down to this value, so a different value would leave the strip there once it has played.
        Animations.AddShowRaceInfo(panel, "RaceInfo", new Vector2(0, -Style.Margin));
        // Both on-screen control layouts, the pause button and the dashboard.
        Race.HudControls.Build(panel);
    }

    private static void BuildGarage(SceneObject panel)
    {
        ScreenHeader(panel, "Your cars", "GARAGE");
        // Until the garage screen brings its own, leaving returns to the main menu.
        BackButton(panel, () => MenuManager.OpenMenu(Menu.MAIN_MENU, panel, false, true))
            .SceneObject.Place(BottomLeft, BottomLeft, new Vector2(Style.Margin, Style.Margin), new Vector2(200, Style.ButtonHeight));
    }

    private static void BuildMap(SceneObject panel)
    {
        ScreenHeader(panel, "Career", "CAREER MAP");
        var map = MakePanel(panel, "MapView").SceneObject;
        // Stretches with the screen, keeping the margin at both sides, 96 free below for the back
        // button and 176 free above for the header.
        map.Span(Vector2.Zero, Vector2.One, Style.Margin, 96, Style.Margin, 176);
        BackButton(panel, () => MenuManager.OpenMenu(Menu.MAIN_MENU, panel, false, true))
            .SceneObject.Place(BottomLeft, BottomLeft, new Vector2(Style.Margin, Style.Margin), new Vector2(200, Style.ButtonHeight));
    }

    private static void BuildRaces(SceneObject panel)
    {
        ScreenHeader(panel, "Chapter", "RACES");
        var list = MakePanel(panel, "LevelsView").SceneObject;
        list.Span(Vector2.Zero, Vector2.One, Style.Margin, 96, Style.Margin, 176);
        // Goes one level up, to the map, whereas the map's own back button leads to the main menu.
        BackButton(panel, () => MenuManager.OpenMenu(Menu.MAP_MENU, panel, false, false))
            .SceneObject.Place(BottomLeft, BottomLeft, new Vector2(Style.Margin, Style.Margin), new Vector2(200, Style.ButtonHeight));
    }

    private static void BuildStore(SceneObject panel)
    {
        Dim(panel);
        ScreenHeader(panel, "Offers", "STORE");
        var offers = MakePanel(panel, "OffersView").SceneObject;
        offers.Span(Vector2.Zero, Vector2.One, Style.Margin, 96, Style.Margin, 176);
        // Closes just this screen and names no successor, unlike the garage, map and races.
        // Together with the dimmed backdrop this lets the store lie over another screen and
        // uncover it again.
        BackButton(panel, () => MenuManager.CloseMenu(Menu.STORE_MENU))
            .SceneObject.Place(BottomLeft, BottomLeft, new Vector2(Style.Margin, Style.Margin), new Vector2(200, Style.ButtonHeight));
    }

    private static void BuildPostCombat(SceneObject panel)
    {
        // Starts InDistance below its place and rises. PanelMotion skips a child named "Dim", so
        // such a backdrop does not slide along and bare the screen's edge.
        Animations.AddSlideIn(panel, new Vector2(0, -Style.InDistance));
        Dim(panel);
    }

    private static void BuildTutorDialog(SceneObject panel)
    {
        // The fade is complete at 80% of the time, while the scale runs to the end with a back
        // ease, which passes full size slightly before settling.
        Animations.AddPopIn(panel);
        Dim(panel);
    }
}
