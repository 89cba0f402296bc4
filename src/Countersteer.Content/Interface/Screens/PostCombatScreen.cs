using System.Numerics;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using static Countersteer.Content.Interface.Screens.ScreenParts;

namespace Countersteer.Content.Interface.Screens;

/// <summary>The screen after a race: its results and rewards.</summary>
public static class PostCombatScreen
{
    public const string Name = ScreenNames.PostCombatMenu;

    public static void Build(SceneObject panel)
    {
        Animations.AddSlideIn(panel, new Vector2(0, -Style.InDistance));
        Dim(panel);
    }
}
