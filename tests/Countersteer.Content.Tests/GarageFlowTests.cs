/*
 * Buys a car and fits it through the garage screens' own controls, then checks that the money, the
 * figures, the pictures, the 3D model and the save file all agree. Click presses a control by its
 * path under the canvas and runs one frame, so the next step sees the result; Label reads a text
 * back the same way. Expected values are worked out from the catalogue, separately from what the
 * screens show. A second ShellGame on the same folder plays the part of a restart, so it is
 * created only after the first has been disposed. The remaining tests measure texts and captions
 * on the garage screen against their boxes.
 */
using Countersteer.Content.Catalogue;
using Countersteer.Content.Garage;
using Countersteer.Content.Interface.Screens;
using Countersteer.Game.Garage;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Platform.Media;
using Countersteer.Platform.Ui;

namespace Countersteer.Content.Tests;

/// <summary>The garage as a player uses it, through the built screens' controls, and what the next start finds.</summary>
public sealed class GarageFlowTests
{
    /// <summary>
    /// The item index to fit in each category, in category order: engine, brakes, suspension, skin,
    /// rims. The values serve both as positions in the catalogue's item lists and as the ids
    /// expected in the profile and the save.
    /// </summary>
    private static readonly int[] Chosen = [4, 2, 3, 6, 4];

    [Fact]
    public void A_car_bought_and_fitted_in_all_five_categories_is_shown_everywhere_and_is_there_after_a_restart()
    {
        using var folder = GameFolder.WithProfile();
        var catalogue = CatalogueLoader.LoadEmbedded();
        // The second car, which one press of ButtonNextCar reaches from the first.
        var car = catalogue.Cars[1];
        using (var g = new ShellGame(folder))
        {
            g.RunUntil(6);
            var profile = SaveLoadManager.Instance!;
            Click(g, "MainMenu/ButtonStore");
            g.RunUntil(6.5);
            // The gift is paid once a day, so the rest of the money for five dear parts is put in the profile.
            for (int i = 0; i < 2; i++) Click(g, "StoreMenu/OffersView/Offers/Offer2/ButtonGet");
            // Two clicks but one payment: the second click on the same day must add nothing.
            Assert.Equal(catalogue.StartMoney + catalogue.StoreItems[2].Money, profile.currentPlayerMoney);
            Click(g, "StoreMenu/ButtonBack");
            // With the one gift already paid this makes five times the offer's money. It is put
            // straight into the profile and saved, bypassing the store.
            profile.currentPlayerMoney += 4 * catalogue.StoreItems[2].Money;
            profile.SavePlayerSpecs();

            Click(g, "MainMenu/ButtonGarage");
            Click(g, "Garage/CarCard/CarButtons/ButtonNextCar");
            g.RunUntil(7);
            Assert.Equal(1, profile.currentCarId);
            Assert.Equal(car.CarPrefab, TurntableModelOf(g));
            Click(g, "Garage/CarCard/ButtonBuy");
            Assert.True(profile.currentCarOwned);

            double t = 7;
            // Read after the car has been bought, so its price stays out of the sums and only the
            // parts are subtracted below.
            int money = profile.currentPlayerMoney;
            for (int c = 0; c < GarageCategories.Count; c++)
            {
                Click(g, "Garage/Categories/" + GarageScreen.CategoryButtons[c]);
                // The target time moves on with each step, since RunUntil wants an absolute time:
                // 8 for the first category, 8.5 after going back, 9.5 for the second, and so on.
                g.RunUntil(t += 1.0);
                string category = "Garage/" + GarageScreen.CategoryPanel(c);
                Click(g, $"{category}/ItemsView/Items/{GarageCategory.ItemName(Chosen[c])}");
                var part = catalogue.Parts.Category(c).Items[Chosen[c]];
                // The price paid is the list price plus a surcharge that depends on the car's
                // TuneKoeff. The running total is checked after each install, so a wrong charge
                // shows at the category that made it.
                money -= part.ItemPrice + GarageCategory.Surcharge(car.TuneKoeff, part.ItemPrice);
                Click(g, category + "/InstallPanel/ButtonInstall");
                Assert.Equal(money, profile.currentPlayerMoney);
                Click(g, "Garage/" + GarageScreen.ButtonBackCategory);
                g.RunUntil(t += 0.5);
            }

            var parts = Enumerable.Range(0, GarageCategories.Count).Select(c => catalogue.Parts.Category(c).Items[Chosen[c]]).ToList();
            // Each part's power is adjusted by the car's TuneKoeff before it is added, while mass
            // and grip are added as listed. Tuning is applied part by part, not to the sum, so any
            // rounding falls the same way as in the game.
            int power = car.Power + parts.Sum(p => GarageManager.Tuned(car.TuneKoeff, p.ItemPower));
            int mass = car.Mass + parts.Sum(p => p.ItemMass);
            Assert.Equal(power.ToString(), Label(g, "Garage/Figures/PowerValue"));
            Assert.Equal(mass.ToString(), Label(g, "Garage/Figures/MassValue"));
            Assert.Equal((power, mass, car.Grip + parts.Sum(p => p.ItemGrip)), (profile.currentCarPower, profile.currentCarMass, profile.currentCarGrip));

            // The main menu's card, its picture and the 3D car show the new car in its new paint and rims.
            Click(g, "Garage/ButtonBack");
            g.RunUntil(t += 2);
            Assert.True(g.IsOpen(Menu.MAIN_MENU));
            Assert.Equal(car.CarName, Label(g, "MainMenu/CarCard/CarName"));
            Assert.Equal(power.ToString(), Label(g, "MainMenu/CarCard/CarPower"));
            var paint = Color.FromHex(catalogue.Paints.Single(p => p.MatId == Chosen[3]).Color)!.Value;
            // The picture is built as a child of CarPicture, and the painted layer is then found
            // inside it by SkinPath.
            var skin = g.World.Find("Canvas/MainMenu/CarCard/CarPicture")!.Transform.Children[0].SceneObject.FindChild(GarageManager.SkinPath)!.GetComponent<UiImage>()!;
            Assert.Equal(Procedural.ProceduralAssets.Shared.CarBody(CarPictures.Shapes[car.CarPrefab], paint), skin.Picture);
            Assert.Equal(paint, g.World.Find("Garage3D/Turntable/CarStandIn/Model/Body")!.GetComponent<MeshRenderer>()!.Material.Color);
            var wheel = g.World.Find("Garage3D/Turntable/CarStandIn/Model/Wheel")!.GetComponent<MeshRenderer>()!;
            // The rim colour is not the plain metal: it lies 85 percent of the way from white to
            // it.
            Assert.Equal(Color.Lerp(Color.White, GarageItems.RimMetal(catalogue, Chosen[4]), 0.85f), wheel.Material.Color);
        }

        using (var again = new ShellGame(folder))
        {
            again.RunUntil(6);
            var profile = SaveLoadManager.Instance!;
            Assert.Equal(1, profile.currentCarId);
            Assert.True(profile.currentCarOwned);
            // The var pattern matches any value and only gives the parts a name for the array, so
            // the null branch is never taken.
            Assert.Equal(Chosen, profile.CurrentCarParts is var p ? new[] { p.engineId, p.brakesId, p.suspensionId, p.skinId, p.rimsId } : null);
            Assert.Equal(car.CarName, Label(again, "MainMenu/CarCard/CarName"));
            var saved = new SaveData();
            // Reads the file without the game's loader: the text is Base64 over UTF-8 JSON. This
            // checks what is really on disk, not just what the running profile holds.
            saved.LoadFromJson(System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(folder, SaveData.SAVE_DATA)))));
            Assert.True(saved.savedCarsDict[1].carOwned);
            Assert.Equal(Chosen, new[] { saved.savedCarsDict[1].carEngineId, saved.savedCarsDict[1].carBrakesId, saved.savedCarsDict[1].carSuspensionId, saved.savedCarsDict[1].carSkinId, saved.savedCarsDict[1].carRimsId });
            Assert.Equal(1, saved.lastUsedCarId);
            Assert.Equal(profile.currentPlayerMoney, saved.playerMoney);
        }
    }

    /// <summary>
    /// Fails with the path when nothing there can be clicked, so a covered or missing control is
    /// named in the report. The paths given leave out the leading Canvas.
    /// </summary>
    private static void Click(ShellGame g, string path)
    {
        Assert.True(g.World.Ui.Click("Canvas/" + path), "nothing to click at " + path);
        g.World.Frame(ShellGame.Frame);
    }

    private static string Label(ShellGame g, string path) => g.World.Find("Canvas/" + path)!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// The name comes from the profile's current prefab; the turntable is only checked for having a
    /// model. Null is returned if either is missing, which fails the comparison.
    /// </summary>
    private static string? TurntableModelOf(ShellGame g) => SaveLoadManager.Instance?.currentCarPrefab?.Name is { } name
        && g.World.Find("Garage3D/Turntable/CarStandIn/Model") != null ? name : null;
}

/// <summary>
/// Layout checks on the garage screen, made half a second after the start without opening the
/// garage first.
/// </summary>
public sealed class GarageCardTextTests
{
    [Theory]
    [InlineData("OwnedBadge/Text")]
    [InlineData("LockedBadge/Text")]
    public void A_car_cards_badge_text_fits_inside_its_badge(string path)
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        g.RunUntil(0.5);
        var label = g.World.Find("Canvas/Garage/CarCard/" + path)!.GetComponent<TextLabel>()!;
        var box = label.SceneObject.GetComponent<UiRect>()!.CanvasRect;
        var badge = label.SceneObject.Transform.Parent!.SceneObject.GetComponent<UiRect>()!.CanvasRect;
        // Compares the width the text needs with the width of its own box; the next check then
        // keeps that box from running past the badge's right edge.
        Assert.True(label.MeasuredWidth <= box.Width, $"'{label.Text}' is {label.MeasuredWidth:F0} wide in {box.Width:F0}");
        Assert.True(box.XMax <= badge.XMax);
    }

    [Fact]
    public void The_mass_caption_stands_over_the_mass_figure()
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        g.RunUntil(0.5);
        RectF RectOf(string name) => g.World.Find("Canvas/Garage/" + GarageScreen.Figures + "/" + name)!.GetComponent<UiRect>()!.CanvasRect;
        // Caption and figure are compared by their right edges, within half a unit, so they line
        // up however wide each is.
        Assert.Equal(RectOf("MassValue").XMax, RectOf("MassCaption").XMax, 0.5f);
        // The change in mass must start where the figure ends, or the two numbers would run into
        // each other.
        Assert.True(RectOf("MassDelta").X >= RectOf("MassValue").XMax - 0.5f);
    }
}
