using Countersteer.Content.Interface.Screens;
using Countersteer.Game.Race;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;

namespace Countersteer.Content.Race;

/// <summary>Puts the race flow into the persistent objects and ties it to the HUD's parts.</summary>
public static class RaceSetup
{
    public const string RaceManagerName = "RaceManager";

    /// <summary>
    /// Creates the "RaceManager" object under <paramref name="parent"/> (the persistent objects, after the profile
    /// manager, which it takes on creation) and gives it the HUD's panels and pause button found under "Canvas/HUD".
    /// </summary>
    public static RaceManager AddRaceManager(SceneObject parent, SceneObject? canvas)
    {
        var world = parent.World;
        var manager = world.CreateObject(RaceManagerName, parent).AddComponent<RaceManager>();
        Bind(manager, canvas);
        return manager;
    }

    /// <summary>Fills in the race manager's HUD references that are still empty.</summary>
    public static void Bind(RaceManager manager, SceneObject? canvas)
    {
        var hud = canvas?.FindChild(HudScreen.Name);
        if (hud == null) return;
        manager.panelDashboard ??= hud.FindChild(HudScreen.Dashboard);
        manager.pauseBtn ??= hud.FindChild(HudScreen.PauseButton);
        manager.panelDP ??= hud.FindChild(HudScreen.DriftPoints);
        manager.panelTimer ??= hud.FindChild(HudScreen.Timer);
        // The results screen hides the same HUD panels and the pause button while it shows.
        if (canvas?.FindChild(PostCombatScreen.Name)?.GetComponent<PostCombatMenu>() is { } results)
        {
            results.pauseBtn ??= manager.pauseBtn;
            results.panelDP ??= manager.panelDP;
            results.panelTimer ??= manager.panelTimer;
            results.panelDashboard ??= manager.panelDashboard;
        }
    }

    /// <summary>
    /// Makes sure a running game has the race flow: the HUD's driving controls and a race manager. Used by the
    /// development launch when the persistent objects were built without them; does nothing where they exist.
    /// </summary>
    public static RaceManager Ensure(GameWorld world)
    {
        var canvas = world.Find(ScreenNames.Canvas);
        var hud = canvas?.FindChild(HudScreen.Name);
        if (hud != null && hud.FindChild(HudScreen.ButtonsMode) == null) HudControls.Build(hud);
        var existing = world.Find(RaceManagerName)?.GetComponent<RaceManager>() ?? RaceManager.Instance;
        if (existing != null)
        {
            Bind(existing, canvas);
            return existing;
        }
        var holder = world.CreateObject("RaceFlow");
        holder.KeepAcrossSceneLoads();
        return AddRaceManager(holder, canvas);
    }
}
