using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The tutorial's dialogs, over the paused game.</summary>
public static class TutorDialogScreen
{
    public const string Name = ScreenNames.TutorDialog;

    public static void Build(SceneObject panel)
    {
        Animations.AddPopIn(panel);
        Dim(panel);
    }
}
