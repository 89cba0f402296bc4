namespace Countersteer.Game.Shell;

/// <summary>
/// The names of the canvas and of its fourteen screen panels: the one place they are written. The menu manager looks
/// the panels up by them, the builders name the panels by them, and scripts reach controls through them
/// ("Canvas/MainMenu/ButtonMap").
/// </summary>
public static class ScreenNames
{
    public const string Canvas = "Canvas";

    public const string MainMenu = "MainMenu";
    public const string Garage = "Garage";
    public const string HUD = "HUD";
    public const string MapMenu = "MapMenu";
    public const string RacesMenu = "RacesMenu";
    public const string LoadingScreen = "LoadingScreen";
    public const string PauseMenu = "PauseMenu";
    public const string PostCombatMenu = "PostCombatMenu";
    public const string TopMenu = "TopMenu";
    public const string PopUp = "PopUp";
    public const string Settings = "Settings";
    public const string TutorDialog = "TutorDialog";
    public const string StoreMenu = "StoreMenu";
    public const string ExtraInfo = "ExtraInfo";
}
