/*
 * Tries to get a store car that costs more than a new profile's money, then leaves the store and
 * checks that the player's own car is current again.
 */
using Countersteer.Game.Profile;

namespace Countersteer.Content.Tests;

public sealed class StoreUnsoldCarTests
{
    [Fact]
    public void A_store_car_the_player_cannot_afford_is_not_the_car_they_drive_once_the_store_is_left()
    {
        using var folder = GameFolder.WithProfile();
        using var g = new ShellGame(folder);
        g.RunUntil(6);
        var profile = SaveLoadManager.Instance!;
        int owned = profile.currentCarId;
        int money = profile.currentPlayerMoney;
        Assert.True(g.World.Ui.Click("Canvas/MainMenu/ButtonStore"));
        g.RunUntil(6.5);
        Assert.True(g.World.Ui.Click("Canvas/StoreMenu/OffersView/Offers/Offer4/ButtonGet"));
        g.World.Frame(ShellGame.Frame);
        // Too dear: nothing is paid and the car is not the player's.
        Assert.Equal(money, profile.currentPlayerMoney);
        // The profile now points at the store car, which is not owned; this is the state that
        // leaving the store must undo.
        Assert.False(profile.currentCarOwned);
        Assert.True(g.World.Ui.Click("Canvas/StoreMenu/ButtonBack"));
        g.World.Frame(ShellGame.Frame);
        Assert.Equal(owned, profile.currentCarId);
        Assert.True(profile.currentCarOwned);
    }
}
