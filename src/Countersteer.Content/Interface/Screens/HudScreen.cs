using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using static Countersteer.Content.Interface.Widgets;

namespace Countersteer.Content.Interface.Screens;

/// <summary>
/// The race interface at the back of the canvas: the race information strip, and the driving controls, pause button,
/// dashboard and start intro of <see cref="Race.HudControls"/>.
/// </summary>
public static class HudScreen
{
    public const string Name = ScreenNames.HUD;
    public const string RaceInfo = "RaceInfo";
    public const string ButtonsMode = Race.HudControls.ButtonsModeName;
    public const string AccelMode = Race.HudControls.AccelModeName;
    public const string PauseButton = Race.HudControls.PauseButtonName;
    public const string Dashboard = Race.HudControls.DashboardName;
    public const string StartIntro = Race.HudControls.StartIntroName;

    // Bound by the start-up and the race manager; the race interface still to come builds them.
    public const string SkipButton = "SkipButton";
    public const string Timer = "Timer";
    public const string CountdownTimer = "CountdownTimer";
    public const string DriftPoints = "DriftPoints";
    public const string Events = "Events";

    public static void Build(SceneObject panel)
    {
        // The race information strip at the top; its opening animation drops it in.
        var info = Node(panel, RaceInfo);
        info.Place(TopCenter, TopCenter, new Vector2(0, -Style.Margin), new Vector2(640, 72));
        Animations.AddShowRaceInfo(panel, RaceInfo, new Vector2(0, -Style.Margin));
        // Both on-screen control layouts, the pause button and the dashboard.
        Race.HudControls.Build(panel);
    }
}
