using Countersteer.Game.Garage;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public sealed class StoreTests
{
    [Fact]
    public void Offers_come_one_every_fiftieth_of_a_second_in_a_row_that_runs_on()
    {
        using var f = new GarageFixture();
        f.Store.xpos = 10;
        var content = f.Store.m_contentTransform!.Transform;
        // A second refill at once replaces the first rather than adding to it.
        f.Store.SetStoreItems();
        f.Store.SetStoreItems();
        f.Frames(1);
        Assert.Equal(0, content.ChildCount);
        // Each wait of 0.02 s ends on the second frame of 1/60 s after the one before.
        f.Frames(1);
        Assert.Equal(1, content.ChildCount);
        f.Frames(2);
        Assert.Equal(2, content.ChildCount);
        f.Frames(2);
        Assert.Equal(3, content.ChildCount);
        Assert.Equal([10f, 112f, 254f], content.Children.Select(c => c.SceneObject.GetComponent<UiRect>()!.AnchoredPosition.X));
        f.Frames(3);
        f.Store.SetStoreItems();
        f.Frames(7);
        Assert.Equal(3, content.ChildCount);
        Assert.Equal(10 + 2 * (100 + 140 + 180 + 6), f.Store.xpos);
    }

    [Fact]
    public void Money_offers_add_exactly_their_amount_save_it_and_count_the_top_bar_up()
    {
        using var f = new GarageFixture();
        var offer = f.World.Instantiate(f.Offers[0]).GetComponent<Countersteer.Game.Store.StoreItemUI>();
        offer!.GiveMoney(1000);
        Assert.Equal(2500, f.Profile.currentPlayerMoney);
        Assert.Equal(2500, f.SaveFile().playerMoney);
        f.Seconds(0.5f);
        Assert.Equal("2500", f.Top.money!.Text);
    }

    [Fact]
    public void A_money_offer_is_a_daily_gift_on_the_leaderboard_clock()
    {
        using var f = new GarageFixture();
        const long Day = Leaderboard.TopManager.TicksPerStep;
        long noon = 739_000 * Day + Day / 2;
        var clock = new ManualClock(noon);
        f.World.Clock = clock;
        Store.DailyGifts gifts = null!;
        f.World.Build(() => gifts = f.World.CreateObject("Gifts").AddComponent<Store.DailyGifts>());
        var offer = f.World.Instantiate(f.Offers[0]).GetComponent<Store.StoreItemUI>()!;
        int money = f.Profile.currentPlayerMoney;
        // Clock readings after the first one, and whether the gift is paid there.
        (long At, bool Paid)[] steps =
        [
            (noon, true),                  // the first take
            (noon + Day / 2 - 1, false),   // the same day's last tick
            (noon + Day / 2, true),        // the next day's first tick
            (noon - 3 * Day, false),       // the clock turned back three days
            (noon + Day / 2 + 1, false),   // forward again, into the day it was last taken
            (noon + 3 * Day / 2, true),    // the day after that
        ];
        foreach (var (at, paid) in steps)
        {
            clock.Ticks = at;
            Assert.Equal(paid, gifts.Take(0, offer, 1000));
            if (paid) money += 1000;
            Assert.Equal(money, f.Profile.currentPlayerMoney);
        }
        // Each offer is a gift of its own, and the days taken are kept in their file.
        Assert.True(gifts.Take(1, offer, 3000));
        var kept = Profile.SideFiles.Read<Store.GiftRecord>(f.World, Store.DailyGifts.FileName)!;
        Assert.Equal(739_002, kept.Taken["0"]);
        clock.Ticks = noon + 3 * Day / 2 + Day / 4;
        Assert.Equal(3 * Day / 4, gifts.TicksUntilBack(0));
    }

    [Theory]
    [InlineData(0, "Back in 1 min")]
    [InlineData(59 * TimeSpan.TicksPerSecond, "Back in 1 min")]
    [InlineData(3 * TimeSpan.TicksPerHour + 5 * TimeSpan.TicksPerMinute, "Back in 3 h 05 min")]
    [InlineData(3 * TimeSpan.TicksPerDay + 4 * TimeSpan.TicksPerHour, "Back in 3 d 4 h")]
    public void The_card_says_when_its_gift_comes_back(long ticks, string text) =>
        Assert.Equal(text, Store.DailyGifts.BackIn(ticks));

    [Theory]
    [InlineData(true, "You need 3,500 more to buy the One.")]       // car 1 costs 5000, the profile holds 1500
    [InlineData(false, "You need 2,100 more to install the Engine 2.")] // 3000 and the car's surcharge of 600
    public void Short_money_says_what_is_missing_and_the_store_it_opens_leads_back_to_the_garage(bool car, string text)
    {
        using var f = new GarageFixture();
        PopUp popUp = null!;
        f.World.Build(() =>
        {
            popUp = f.Panel(Menu.POPUP_MENU).AddComponent<PopUp>();
            popUp.mainText = f.World.CreateObject("Text", popUp.SceneObject).AddComponent<TextLabel>();
        });
        MenuManager.OpenMenu(Menu.GARAGE_MENU, null, true, false);
        if (car)
        {
            f.Garage.PickCar(1);
            f.Garage.BuyThisCar();
        }
        else
        {
            f.Seconds(0.5f);
            f.Click(GarageCategories.Engine, 2);
            f.Categories[GarageCategories.Engine].InstallAndRefreshItemsState();
        }
        Assert.Equal(text, popUp.mainText!.Text);
        Assert.True(MenuManager.IsOpen(Menu.POPUP_MENU));
        Assert.False(MenuManager.IsOpen(Menu.STORE_MENU));
        Assert.Equal(1500, f.Profile.currentPlayerMoney);

        popUp.OnClickYes();
        Assert.False(MenuManager.IsOpen(Menu.POPUP_MENU));
        Assert.True(MenuManager.IsOpen(Menu.STORE_MENU));
        f.Store.OnClickBack();
        Assert.True(MenuManager.IsOpen(Menu.GARAGE_MENU));
        Assert.False(MenuManager.IsOpen(Menu.MAIN_MENU));
    }

    [Theory]
    [InlineData(1, 0, true, 1500)]       // a free car is owned without touching the money
    [InlineData(1, 5000, false, 1500)]   // too dear: the store opens, the car stays selected and not owned
    [InlineData(0, 700, true, 1500)]     // a car owned already is not sold again
    public void Car_offers_buy_through_the_garage(int car, int price, bool owned, int money)
    {
        using var f = new GarageFixture(m => m.m_gameCarsList[car].price = price);
        var offer = f.World.Instantiate(f.Offers[1]).GetComponent<Countersteer.Game.Store.StoreItemUI>();
        offer!.GiveCar(car);
        Assert.Equal(car, f.Profile.currentCarId);
        Assert.Equal(owned, f.Profile.currentCarOwned);
        Assert.Equal(money, f.Profile.currentPlayerMoney);
        Assert.Equal(!owned, MenuManager.IsOpen(Menu.STORE_MENU));
        Assert.Equal(owned, f.SaveFile().savedCarsDict[car].carOwned);
    }
}
