/*
 * Picks tilt or button steering in the settings before the first race begins, then checks which of
 * the two HUD layouts is in place, and switches during the race to see them trade places. Both
 * layouts stay in the hierarchy: the one in use has an anchored position of zero and the other is
 * moved away, so position alone tells them apart.
 */
using Countersteer.Game.Shell;

namespace Countersteer.Content.Tests;

public sealed class SteeringModeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHudShowsTheLayoutOfTheChosenSteering(bool tilt)
    {
        using var folder = GameFolder.Empty();
        using var world = new Countersteer.Platform.Core.GameWorld(folder);
        GameContent.Install(world, new LaunchOptions { Race = 0 });
        world.LoadScene(0);
        while (GameSettings.Instance == null) world.Frame(ShellGame.Frame);
        // On the desktop the tilt reading is the gamepad's stick, and the settings say so.
        var label = GameSettings.Instance.SceneObject.FindChild("TiltLabel")!.GetComponent<Countersteer.Platform.Ui.TextLabel>()!;
        Assert.Contains("stick", label.Text);
        if (tilt) GameSettings.Instance.OnClickAccel();
        else GameSettings.Instance.OnClickButtons();
        while (world.Time.UnscaledTime < 8) world.Frame(ShellGame.Frame);
        // Race 0 leads past the menus into a track scene, and 8 s are enough for that; the HUD is
        // only worth reading from here on.
        Assert.Equal(3, world.SceneIndex);
        var hud = world.Find("Canvas/" + Countersteer.Content.Interface.Screens.HudScreen.Name)!;
        var shown = hud.FindChild(tilt ? HudControlsNames.Accel : HudControlsNames.Buttons)!.GetComponent<Countersteer.Platform.Ui.UiRect>()!;
        var aside = hud.FindChild(tilt ? HudControlsNames.Buttons : HudControlsNames.Accel)!.GetComponent<Countersteer.Platform.Ui.UiRect>()!;
        Assert.Equal(System.Numerics.Vector2.Zero, shown.AnchoredPosition);
        Assert.NotEqual(System.Numerics.Vector2.Zero, aside.AnchoredPosition);

        // Changed in the middle of a race, the layout follows.
        if (tilt) GameSettings.Instance.OnClickButtons();
        else GameSettings.Instance.OnClickAccel();
        // One frame is all the HUD gets to follow the new choice.
        world.Frame(ShellGame.Frame);
        Assert.NotEqual(System.Numerics.Vector2.Zero, shown.AnchoredPosition);
        Assert.Equal(System.Numerics.Vector2.Zero, aside.AnchoredPosition);
    }

    /// <summary>
    /// Short names for the two layout objects, taken from HudScreen so that a rename there carries
    /// over.
    /// </summary>
    private static class HudControlsNames
    {
        public const string Buttons = Countersteer.Content.Interface.Screens.HudScreen.ButtonsMode;
        public const string Accel = Countersteer.Content.Interface.Screens.HudScreen.AccelMode;
    }
}
