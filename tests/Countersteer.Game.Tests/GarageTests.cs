/*
 * Tests the garage in three groups: the figures of a car with its parts, buying cars and parts,
 * and the behaviour of the screen. Each test that needs a garage makes its own GarageFixture,
 * changes the profile or clicks an item, and then compares labels, profile, save file and
 * animation state. Car 0 is owned and current at the start, with 1500 money and a tune factor of
 * 0.2. Picking a car makes the five categories report over the next frames, so tests that need
 * complete figures run some time first. A few flags, such as GarageManager.anItemSelected, are
 * static and outlive a single fixture.
 */
using Countersteer.Game.Garage;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Game.UiUtil;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public sealed class GarageFigureTests
{
    /// <summary>
    /// Copies an item's raw figures into the form the manager keeps for a fitted part. The tune
    /// factor is not applied here; ApplyCarSpecs does that when it adds the parts up.
    /// </summary>
    private static InstalledItems Installed(CategoryItems i) => new()
    {
        id = i.itemId, rating = i.itemRating, mass = i.itemMass, power = i.itemPower, brakingPower = i.itemBrakingPower,
        handling = i.itemHandling, grip = i.itemGrip, skin = i.itemSkin, rimFront = i.itemRimFront, rimRear = i.itemRimRear, rimTop = i.itemRimTop,
    };

    [Fact]
    public void A_car_on_zero_parts_shows_its_catalogue_figures()
    {
        using var f = new GarageFixture();
        var car = f.Profile.gameCarsList[0];
        Assert.Equal("Zero", f.Label("CarName").Text);
        Assert.Equal(car.rating.ToString(), f.Label("Rating").Text);
        Assert.Equal(car.mass.ToString(), f.Label("Mass").Text);
        Assert.Equal(car.power.ToString(), f.Label("Power").Text);
        Assert.Equal("100", f.Label("Braking").Text);   // round(5000 / 50)
        Assert.Equal("48", f.Label("Handling").Text);   // 120 / 2.5
        Assert.Equal(car.grip.ToString(), f.Label("Grip").Text);
        // The profile receives the unscaled totals: braking stays 5000 although its label reads
        // 100, and handling stays 120 although its label reads 48.
        Assert.Equal((car.mass, car.power, car.brakingPower, car.handling, car.grip),
            (f.Profile.currentCarMass, f.Profile.currentCarPower, f.Profile.currentCarBrakingPower, f.Profile.currentCarHandling, f.Profile.currentCarGrip));
    }

    /// <summary>
    /// Car 0 has 400 power of its own. With factor 1.5, a part of 27 gives 40.5, which rounds to
    /// 40, so total, label and profile all show 440. Rounding halves up would give 441.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 25, 38)]   // 37.5 goes to the even 38
    [InlineData(1.5f, 27, 40)]   // 40.5 goes to the even 40
    [InlineData(0.2f, 25, 5)]
    [InlineData(0f, 25, 0)]
    public void Part_power_is_scaled_by_the_tune_factor_and_rounded_half_to_even(float k, int partPower, int added)
    {
        using var f = new GarageFixture();
        f.Profile.currentCarTuneKoeff = k;
        // Puts the part straight into the manager's slot, past the price and the save file, so
        // only the arithmetic is tested.
        f.Garage.installedItems[GarageCategories.Engine] = new InstalledItems { power = partPower };
        f.Garage.ApplyCarSpecs();
        Assert.Equal(400 + added, f.Garage.totalPower);
        Assert.Equal((400 + added).ToString(), f.Label("Power").Text);
        Assert.Equal(f.Garage.totalPower, f.Profile.currentCarPower);
    }

    [Fact]
    public void Each_part_is_rounded_by_itself_before_the_sum()
    {
        using var f = new GarageFixture();
        f.Profile.currentCarTuneKoeff = 0.5f;
        // Two terms of 2.5 each round to 2: the sum gains 4, where rounding the sum of 5 would give 5.
        f.Garage.installedItems[GarageCategories.Engine] = new InstalledItems { power = 5, brakingPower = 5 };
        f.Garage.installedItems[GarageCategories.Suspension] = new InstalledItems { power = 5, brakingPower = 5 };
        f.Garage.ApplyCarSpecs();
        Assert.Equal(404, f.Garage.totalPower);
        Assert.Equal(5004, f.Garage.totalBrakingPower);
    }

    /// <summary>
    /// At a tune factor of 1 the part's figure is added unchanged, which leaves the label's own
    /// scaling as the thing under test.
    /// </summary>
    [Theory]
    [InlineData(25, 0, "100")]   // 5025 / 50 = 100.5, to the even 100
    [InlineData(75, 0, "102")]   // 101.5 to 102
    [InlineData(0, 3, "49.2")]   // handling 123 / 2.5
    public void Braking_shows_a_fiftieth_rounded_and_handling_a_float(int braking, int handling, string shown)
    {
        using var f = new GarageFixture();
        f.Profile.currentCarTuneKoeff = 1f;
        f.Garage.installedItems[GarageCategories.Brakes] = new InstalledItems { brakingPower = braking, handling = handling };
        f.Garage.ApplyCarSpecs();
        // The handling row also goes through the brakes slot: a part's figures count whatever
        // category it sits in.
        Assert.Equal(shown, f.Label(handling != 0 ? "Handling" : "Braking").Text);
    }

    /// <summary>
    /// Attribute arguments must be constants, so rows name a tint, and the test looks up the
    /// manager's real colour for it.
    /// </summary>
    public enum Tint { Green, Red, None }

    /// <summary>
    /// The text is clicked minus installed: engine 1 against engine 2 is 25 - 50 = -25. For mass
    /// the colours turn round, since a lighter car is better: -40 is green and +5 is red. Handling
    /// is shown on its label's scale, 5 / 2.5 = +2, while 250 braking reads +2.5.
    /// </summary>
    [Theory]
    [InlineData(GarageCategories.Engine, 0, 1, "PowerDelta", "+25", Tint.Green)]
    [InlineData(GarageCategories.Engine, 2, 1, "PowerDelta", "-25", Tint.Red)]
    [InlineData(GarageCategories.Brakes, 0, 1, "BrakingDelta", "+2.5", Tint.Green)]
    [InlineData(GarageCategories.Brakes, 0, 1, "MassDelta", "+5", Tint.Red)]
    [InlineData(GarageCategories.Suspension, 0, 2, "MassDelta", "-40", Tint.Green)]
    [InlineData(GarageCategories.Suspension, 0, 1, "HandlingDelta", "+2", Tint.Green)]
    [InlineData(GarageCategories.Suspension, 1, 0, "RatingDelta", "-10", Tint.Red)]
    [InlineData(GarageCategories.Suspension, 0, 2, "GripDelta", "+20", Tint.Green)]
    [InlineData(GarageCategories.Suspension, 2, 1, "GripDelta", "-10", Tint.Red)]
    public void A_preview_shows_the_difference_in_the_colour_of_its_sign(int category, int installed, int clicked, string label, string text, Tint tint)
    {
        using var f = new GarageFixture();
        f.Profile.currentCarTuneKoeff = 1f;
        f.Garage.installedItems[category] = Installed(GarageFixture.Item(category, installed));
        // Takes the installed part into the totals first; the preview is measured against them.
        f.Garage.ApplyCarSpecs();
        var i = GarageFixture.Item(category, clicked);
        // Hands over the raw figures as a clicked item would, without needing a toggle on screen.
        f.Garage.RecieveClickedItemData(i.itemType, i.itemId, i.itemRating, i.itemMass, i.itemPower, i.itemBrakingPower, i.itemHandling, i.itemGrip, i.itemSkin, i.itemRimFront, i.itemRimRear);
        Assert.Equal(text, f.Label(label).Text);
        var colour = tint switch { Tint.Green => f.Garage.greenColor, Tint.Red => f.Garage.redColor, _ => f.Garage.noColor };
        Assert.Equal(colour, f.Label(label).Color);
        Assert.Equal(category, f.Garage.currentItemType);
    }

    [Fact]
    public void Previewing_the_installed_part_shows_no_difference_and_the_delta_bars_match()
    {
        using var f = new GarageFixture();
        f.Seconds(0.2f);
        // Item 0 is the engine already fitted, so each difference is zero.
        f.Click(GarageCategories.Engine, 0);
        foreach (var label in new[] { "RatingDelta", "PowerDelta", "BrakingDelta", "HandlingDelta", "MassDelta", "GripDelta" })
        {
            Assert.Equal("0", f.Label(label).Text);
            Assert.Equal(f.Garage.noColor, f.Label(label).Color);
        }
        Assert.Equal(f.Bar("PowerBar").FillAmount, f.Bar("PowerDeltaBar").FillAmount);
        Assert.Equal(0.4f, f.Bar("PowerBar").FillAmount, 4);   // 400 / 1000
        Assert.Equal(f.Garage.GripSlider!.Value, f.Garage.GripDeltaSlider!.Value);
        // With nothing to change there is nothing to install, so the button stays hidden.
        Assert.False(f.Categories[0].CategoryInstallButton!.ActiveSelf);
    }

    [Fact]
    public void A_skin_preview_changes_only_the_garage_picture_until_the_next_figures()
    {
        // Car 0's usual skin id has no item in the list. Setting it to 0 gives the car a known
        // picture to compare with.
        using var f = new GarageFixture(m => m.m_gameCarsList[0].skinId = 0);
        f.Click(GarageCategories.Skin, 2);
        Assert.Same(GarageFixture.Skins[2], f.Garage.skinImage!.Picture);
        Assert.Same(GarageFixture.Skins[0], f.Garage.skinImageMm!.Picture);
        Assert.Same(GarageFixture.Skins[0], f.Garage.skinImageTop!.Picture);
        Assert.True(f.Categories[GarageCategories.Skin].CategoryInstallButton!.ActiveSelf);
        // The flag is static; hiding an item that carries ToggleOff clears it again.
        Assert.True(GarageManager.anItemSelected);
        // Applying the figures draws the installed skin again, which drops the preview.
        f.Garage.ApplyCarSpecs();
        Assert.Same(GarageFixture.Skins[0], f.Garage.skinImage.Picture);
    }

    /// <summary>
    /// Each call of ApplyCarSpecs counts as one report in n, and the fifth sets n back to 0.
    /// Because n is 0 both before the first report and after the last, the test proves completion
    /// by the power, the grip and the replaced picture.
    /// </summary>
    [Fact]
    public void The_fifth_report_of_a_selection_completes_the_figures()
    {
        using var f = new GarageFixture(m =>
        {
            m.m_gameCarsList[1].engineId = 2;
            m.m_gameCarsList[1].suspensionId = 1;
        });
        var pictureBefore = f.Garage.currentCar;
        // The argument is a step from the current car, not an id; from car 0 it leads to car 1.
        f.Garage.PickCar(1);
        Assert.Equal(0, f.Garage.n);
        f.Seconds(0.25f);
        // Engine 50 x tune 0.4 and the suspension's grip 10 on top of car 1's own figures.
        Assert.Equal(480 + 20, f.Profile.currentCarPower);
        Assert.Equal(160 + 10, f.Profile.currentCarGrip);
        Assert.Equal(0, f.Garage.n);
        Assert.NotSame(pictureBefore, f.Garage.currentCar);
        // The leaderboard panel is refilled at the fifth report only: a row put there survives four reports.
        SceneObject rows = null!;
        f.World.Build(() =>
        {
            var board = f.World.CreateObject("Board");
            rows = f.World.CreateObject("Rows", board);
            board.AddComponent<Countersteer.Game.Leaderboard.TopPanelController>().m_mainMenuContentTransform = rows;
        });
        var row = f.World.CreateObject("Row", rows);
        for (int i = 1; i <= 4; i++)
        {
            f.Garage.ApplyCarSpecs();
            Assert.Equal(i, f.Garage.n);
        }
        // Destroyed objects go at the end of a frame, so a frame must run before the row's
        // survival means anything.
        f.Frames(1);
        Assert.False(row.IsDestroyed);
        f.Garage.ApplyCarSpecs();
        Assert.Equal(0, f.Garage.n);
        f.Frames(1);
        Assert.True(row.IsDestroyed);
    }
}

public sealed class GarageBuyingTests
{
    /// <summary>
    /// The two rows sit on both sides of the limit: a balance equal to the price buys and leaves 0,
    /// and one unit less is refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_car_is_bought_with_exactly_its_price_and_one_unit_less_opens_the_store(int offset, bool bought)
    {
        using var f = new GarageFixture();
        f.Garage.PickCar(1);
        // Lets the five reports for the newly picked car finish before buying.
        f.Seconds(0.3f);
        int price = f.Profile.gameCarsList[1].price;
        // Sets the balance in memory only. After a refusal the file therefore still holds the 1500
        // it started with, while a purchase writes the new balance.
        f.Profile.currentPlayerMoney = price + offset;
        f.Garage.BuyThisCar();

        Assert.Equal(bought, f.Profile.currentCarOwned);
        Assert.Equal(bought ? 0 : price + offset, f.Profile.currentPlayerMoney);
        Assert.Equal(!bought, MenuManager.IsOpen(Menu.STORE_MENU));
        Assert.Contains(bought ? "ui.4" : "ui.2", f.SoundsPlayed);
        var file = f.SaveFile();
        Assert.Equal(bought, file.savedCarsDict[1].carOwned);
        Assert.Equal(bought ? 0 : 1500, file.playerMoney);
        // The car to return to changes only with a purchase; looking at car 1 leaves it at 0.
        Assert.Equal(bought ? 1 : 0, SaveLoadManager.lastPickedOwnedCar);
        Assert.Equal(bought ? "Owned" : "NotLocked_NotOwned", f.Screen.GarageUIAnimator!.CurrentState());
        // The store fills its content shortly after opening. If the car was bought, the store
        // stays closed and the content empty.
        f.Seconds(0.1f);
        Assert.Equal(bought ? 0 : f.Offers.Length, f.Store.m_contentTransform!.Transform.ChildCount);
    }

    [Fact]
    public void An_owned_car_is_never_charged_again()
    {
        using var f = new GarageFixture();
        f.Garage.BuyThisCar();
        Assert.Equal(1500, f.Profile.currentPlayerMoney);
        Assert.False(MenuManager.IsOpen(Menu.STORE_MENU));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_part_is_installed_with_exactly_its_price_and_one_unit_less_changes_nothing(int offset, bool installed)
    {
        using var f = new GarageFixture();
        var engine = f.Categories[GarageCategories.Engine];
        // Base 2000 and the tune factor's surcharge round(0.2 x 2000) = 400.
        Assert.Equal("2400", f.ItemControl(GarageCategories.Engine, 1).Transform.Children[GarageCategory.PriceChild].SceneObject.GetComponent<TextLabel>()!.Text);
        // The click selects what InstallAndRefreshItemsState will fit, and also puts the price on
        // the category's own label.
        f.Click(GarageCategories.Engine, 1);
        Assert.Equal("2400", engine.ItemPriceText!.Text);
        f.Profile.currentPlayerMoney = 2400 + offset;
        engine.InstallAndRefreshItemsState();

        // A refusal leaves 2399 in memory, the engine at item 0 and the install button in place,
        // so the player can try again.
        Assert.Equal(installed ? 0 : 2399, f.Profile.currentPlayerMoney);
        Assert.Equal(!installed, MenuManager.IsOpen(Menu.STORE_MENU));
        Assert.Equal(installed ? 1 : 0, engine.savedId);
        Assert.Equal(!installed, engine.CategoryInstallButton!.ActiveSelf);
        Assert.Equal(installed ? 405 : 400, f.Profile.currentCarPower);   // 25 x 0.2
        var file = f.SaveFile();
        Assert.Equal(installed ? 1 : 0, file.savedCarsDict[0].carEngineId);
        Assert.Equal(installed ? 0 : 1500, file.playerMoney);
        for (int j = 0; j < 3; j++)
        {
            var item = f.ItemControl(GarageCategories.Engine, j);
            // Exactly one item is marked: the new one after a purchase, otherwise item 0, which
            // was fitted from the start. The mark and the price take turns on the same item.
            bool marked = j == (installed ? 1 : 0);
            Assert.Equal(marked, item.Transform.Children[GarageCategory.InstalledMarkChild].SceneObject.ActiveSelf);
            Assert.Equal(!marked, item.Transform.Children[GarageCategory.PriceChild].SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// A replaced part is not kept, so going back costs its full price. Item 0 costs 1000 plus the
    /// surcharge round(0.2 x 1000) = 200, which leaves 10000 - 2400 - 1200 = 6400.
    /// </summary>
    [Fact]
    public void Installing_a_part_again_after_another_charges_it_again()
    {
        using var f = new GarageFixture();
        var engine = f.Categories[GarageCategories.Engine];
        f.Profile.currentPlayerMoney = 10000;
        f.Click(GarageCategories.Engine, 1);
        engine.InstallAndRefreshItemsState();
        f.Click(GarageCategories.Engine, 0);
        engine.InstallAndRefreshItemsState();
        Assert.Equal(10000 - 2400 - 1200, f.Profile.currentPlayerMoney);
        Assert.Equal(0, f.SaveFile().savedCarsDict[0].carEngineId);
    }

    [Fact]
    public void An_installed_paint_is_the_current_paint_at_once()
    {
        using var f = new GarageFixture();
        Assert.Same(ProfileFixture.Red, f.Profile.currentCarMaterial);   // skin 7 has no paint: the car's own
        f.Profile.currentPlayerMoney = 10000;
        f.Click(GarageCategories.Skin, 1);
        // The paint is looked up from the new skin id during the install itself; no frame runs
        // before the checks.
        f.Categories[GarageCategories.Skin].InstallAndRefreshItemsState();
        Assert.Equal(1, f.Profile.currentCarSkinId);
        Assert.Same(ProfileFixture.Blue, f.Profile.currentCarMaterial);
        Assert.Equal(1, f.SaveFile().savedCarsDict[0].carSkinId);
    }

    /// <summary>
    /// The surcharge is factor times price, kept between 0 and 50000: 0.5 x 1000 adds 500, while
    /// 100 x 1000 would add 100000 and is cut.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1500)]
    [InlineData(100f, 51000)]   // the surcharge stops at 50000
    [InlineData(-1f, 1000)]     // a negative product adds nothing
    public void The_tune_factor_adds_a_bounded_surcharge(float k, int shown) =>
        Assert.Equal(shown, 1000 + GarageCategory.Surcharge(k, 1000));
}

public sealed class GarageScreenTests
{
    /// <summary>
    /// With three cars, the first has no previous, the last has no next, and the middle one has
    /// both.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    public void The_car_buttons_stop_at_the_ends_of_the_catalogue(int car, bool prev, bool next)
    {
        using var f = new GarageFixture();
        f.Profile.SetCurrentCarParameters(car);
        Assert.Equal(prev, f.Prev.Interactable);
        Assert.Equal(next, f.Next.Interactable);
    }

    /// <summary>
    /// PickCar is called directly, past the disabled buttons, so the limit has to hold in the
    /// method itself. The ids in the profile and the garage must stay equal, also when a step is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(2, 1, 2)]
    [InlineData(1, 1, 2)]
    public void A_car_step_past_an_end_is_ignored_whoever_asks(int car, int step, int after)
    {
        using var f = new GarageFixture();
        f.Profile.SetCurrentCarParameters(car);
        f.Garage.PickCar(step);
        Assert.Equal(after, f.Profile.currentCarId);
        Assert.Equal(after, f.Garage.currentCarId);
    }

    /// <summary>
    /// Car 1 is the one that can be locked or merely not owned, car 2 is special, and car 0 is
    /// owned.
    /// </summary>
    [Theory]
    [InlineData(1, false, "NotLocked_NotOwned")]
    [InlineData(1, true, "Locked")]
    [InlineData(2, false, "Special")]
    [InlineData(0, false, "Owned")]
    public void Each_car_state_plays_its_animation(int car, bool locked, string state)
    {
        using var f = new GarageFixture(m => m.m_gameCarsList[1].locked = locked);
        f.Profile.SetCurrentCarParameters(car);
        Assert.Equal(state, f.Screen.GarageUIAnimator!.CurrentState());
    }

    [Fact]
    public void A_special_car_bought_shows_as_owned()
    {
        using var f = new GarageFixture();
        // Enough for car 2's price. Once bought, being owned takes precedence over being special.
        f.Profile.currentPlayerMoney = 9000;
        f.Profile.SetCurrentCarParameters(2);
        f.Garage.BuyThisCar();
        Assert.Equal("Owned", f.Screen.GarageUIAnimator!.CurrentState());
        Assert.Equal(GarageUI.Owned, f.Screen.carState);
    }

    [Fact]
    public void An_open_category_blocks_the_root_and_shows_its_items_one_by_one()
    {
        using var f = new GarageFixture();
        f.Screen.CategoryOn(GarageCategories.Brakes);
        Assert.Equal("CategoryBrakesOn", f.Screen.GarageUIAnimator!.CurrentState());
        Assert.False(f.Screen.carPickButtons!.ActiveSelf);
        Assert.False(f.Screen.BackButtonRoot!.ActiveSelf);
        // The root's category buttons stay visible but no longer react, so a second category
        // cannot be opened over the first.
        Assert.All(f.Screen.CategoriesListContent!.Transform.Children, c => Assert.False(c.SceneObject.GetComponent<Button>()!.Interactable));
        Assert.True(f.Screen.InstallButtons[GarageCategories.Brakes]!.ActiveSelf);

        // Three items: the category's back control comes 0.3 + 3 x 0.05 s after opening.
        f.Seconds(0.43f);
        Assert.True(f.ItemControl(GarageCategories.Brakes, 2).ActiveSelf);
        Assert.False(f.Screen.BackButtonCategory!.ActiveSelf);
        f.Seconds(0.04f);
        Assert.True(f.Screen.BackButtonCategory.ActiveSelf);

        f.Screen.CategoryOff();
        Assert.Equal("CategoryBrakesOff", f.Screen.GarageUIAnimator.CurrentState());
        Assert.False(f.Screen.InstallButtons[GarageCategories.Brakes]!.ActiveSelf);
        // The test makes this call itself, after CategoryOff; from here on the root must react
        // again.
        f.Screen.UnBlockRootUI();
        Assert.True(f.Screen.carPickButtons.ActiveSelf);
        Assert.All(f.Screen.CategoriesListContent.Transform.Children, c => Assert.True(c.SceneObject.GetComponent<Button>()!.Interactable));
    }

    [Fact]
    public void Closing_a_category_while_its_items_appear_keeps_the_rest_hidden()
    {
        using var f = new GarageFixture();
        f.Screen.CategoryOn(GarageCategories.Engine);
        // This runs 20 frames, about 0.333 s: past the first item at 0.3 s, but before the second,
        // 0.05 s later.
        f.Seconds(0.32f);
        Assert.True(f.ItemControl(GarageCategories.Engine, 0).ActiveSelf);
        Assert.False(f.ItemControl(GarageCategories.Engine, 1).ActiveSelf);
        f.Screen.CategoryOff();
        // Runs well past the time at which the remaining items and the back control would have
        // come, to show that closing stopped the sequence.
        f.Seconds(0.5f);
        for (int i = 0; i < 3; i++) Assert.False(f.ItemControl(GarageCategories.Engine, i).ActiveSelf);
        Assert.False(f.Screen.BackButtonCategory!.ActiveSelf);
    }

    [Fact]
    public void Leaving_on_a_car_only_looked_at_returns_to_the_last_owned_car_behind_the_loading_screen()
    {
        using var f = new GarageFixture();
        MenuManager.OpenMenu(Menu.GARAGE_MENU, null, false, false);
        // A step of 2 goes from car 0 to car 2, which is not owned, so leaving has to restore car
        // 0.
        f.Garage.PickCar(2);
        f.Screen.OnClick_Back();
        Assert.Equal(0, f.Profile.currentCarId);
        Assert.True(MenuManager.IsOpen(Menu.LOADING_SCREEN_MENU));
        Assert.True(MenuManager.IsOpen(Menu.MAIN_MENU));
        Assert.False(MenuManager.IsOpen(Menu.GARAGE_MENU));
        // The loading screen is still there after 1.45 s and gone 0.1 s later, while the main menu
        // is already open behind it.
        f.Seconds(1.45f);
        Assert.True(MenuManager.IsOpen(Menu.LOADING_SCREEN_MENU));
        f.Seconds(0.1f);
        Assert.False(MenuManager.IsOpen(Menu.LOADING_SCREEN_MENU));
    }

    [Fact]
    public void A_toggle_notifies_its_handler_only_when_switched_on_and_hiding_it_switches_it_off()
    {
        using var f = new GarageFixture();
        var calls = new List<int>();
        Toggle toggle = null!;
        f.World.Build(() =>
        {
            var o = f.World.CreateObject("Toggle");
            toggle = o.AddComponent<Toggle>();
            o.AddComponent<ToggleOff>();
        });
        // The 7 is handed to the handler on each notification, which lets one handler serve many
        // toggles.
        ToggleExtension.AddEventListener(toggle, 7, calls.Add);
        toggle.IsOn = true;
        // Set by hand, so that the later check shows ToggleOff clearing it.
        GarageManager.anItemSelected = true;
        toggle.SceneObject.SetActive(false);
        Assert.False(toggle.IsOn);
        Assert.False(GarageManager.anItemSelected);
        // A single entry proves that the switch to off, caused by hiding, did not notify the
        // handler.
        Assert.Equal([7], calls);
    }

    [Fact]
    public void A_customisation_shows_only_its_stored_variant()
    {
        using var f = new GarageFixture();
        CarCustomizationCategory c = null!;
        f.World.Build(() =>
        {
            var o = f.World.CreateObject("Spoilers");
            c = o.AddComponent<CarCustomizationCategory>();
            c.category = "Spoiler";
            // Variants are found by category and number joined with an underscore, counting from
            // 1.
            for (int i = 1; i <= 5; i++) f.World.CreateObject("Spoiler_" + i, o);
        });
        // The number has to be stored first, since DisableAllInCategory spares the variant that
        // carries it.
        c.GetPartNumber(3);
        c.DisableAllInCategory();
        Assert.Equal(["Spoiler_3"], c.Transform.Children.Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.Name));
    }
}
