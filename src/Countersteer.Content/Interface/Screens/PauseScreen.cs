using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;
using static Countersteer.Content.Interface.Widgets;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The pause dialog over a race on hold: continue, or quit the race.</summary>
public static class PauseScreen
{
    public const string Name = ScreenNames.PauseMenu;
    public const string ButtonContinue = "ButtonContinue";
    public const string ButtonQuit = "ButtonQuit";

    public static void Build(SceneObject panel)
    {
        var pause = panel.AddComponent<PauseMenu>();
        Dim(panel);
        Card(panel, 460, 360);
        MakeCaption(panel, "Caption", "Race on hold", TextAlign.MiddleCenter, Style.Accent).SceneObject.At(Center, 0, 124, 400, 20);
        MakeLabel(panel, "Title", "PAUSED", Style.Display, null, true, TextAlign.MiddleCenter).SceneObject.At(Center, 0, 76, 400, 64);
        var resume = MakeButton(panel, ButtonContinue, "CONTINUE", ButtonKind.Primary, pause.OnClickContinue, Style.Heading);
        resume.SceneObject.At(Center, 0, -16, 340, 60);
        resume.SceneObject.AddComponent<BackControl>();
        MakeButton(panel, ButtonQuit, "QUIT RACE", ButtonKind.Secondary, pause.OnClickQuit).SceneObject.At(Center, 0, -100, 340, Style.ButtonHeight);
    }
}
