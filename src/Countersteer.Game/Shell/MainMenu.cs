/*
 * Copies the current car and season from the loaded profile to the labels every frame, so a change
 * in the profile shows without any call to this screen. The click handlers go through MenuManager,
 * which slides panels in and out of view. Garage, race and map replace this screen, while store,
 * settings and the quit question open over it.
 */
using System.Globalization;
using Countersteer.Game.Profile;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Shell;

/// <summary>The hub screen: the current car and the season, and the ways to the garage, the map, the store, the settings and out.</summary>
public sealed class MainMenu : Component
{
    public const string QuitQuestion = "Are you sure you want to quit the game?";

    public static MainMenu? Instance;

    public TextLabel? carName;
    public TextLabel? carRating;
    public TextLabel? carPower;
    public TextLabel? season;

    protected override void OnCreate() => KeepSingleInstance(ref Instance);

    protected override void OnFrame()
    {
        var profile = SaveLoadManager.Instance;
        if (profile == null) return;
        if (carName != null) carName.Text = profile.currentCarName;
        _power.Show(carPower, profile.currentCarPower, null, CultureInfo.InvariantCulture);
        // The stored season counts from zero, so 0 is shown as 1.
        _season.Show(season, profile.currentSeason + 1, null, CultureInfo.InvariantCulture);
    }

    // Formatted only when they change: the menu refreshes them every frame.
    private LabelValue<int> _power, _season;

    public void OnClick_Garage() => MenuManager.OpenMenu(Menu.GARAGE_MENU, SceneObject, false, false);

    public void OnClick_Race() => MenuManager.OpenMenu(Menu.HUD_MENU, SceneObject, false, false);

    public void OnClick_Map()
    {
        MenuManager.OpenMenu(Menu.MAP_MENU, SceneObject, false, false);
        ReFillChapters();
    }

    public void OnClick_Ranking() { }

    /// <summary>
    /// The third argument, true, leaves this panel in place, so closing the store uncovers it
    /// again.
    /// </summary>
    public void OnClick_Store() => MenuManager.OpenMenu(Menu.STORE_MENU, SceneObject, true, false);

    public void OnClick_Settings() => MenuManager.OpenMenu(Menu.SETTINGS_MENU, SceneObject, true, false);

    public void OnClick_Back()
    {
        // Filling the pop-up also clears any action left by an earlier Ask, which is what makes
        // yes quit the game here.
        PopUp.Instance?.FillPopupContent(QuitQuestion, false, true, false, null);
        MenuManager.OpenMenu(Menu.POPUP_MENU, SceneObject, true, false);
    }

    private static void ReFillChapters() => Career.ChaptersPanelController.Instance?.ReFillChapters();
}
