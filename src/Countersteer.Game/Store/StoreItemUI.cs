using Countersteer.Game.Garage;
using Countersteer.Game.Profile;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;

namespace Countersteer.Game.Store;

/// <summary>On an offer's control: grants the offer, game money or a car.</summary>
public sealed class StoreItemUI : Component
{
    public void GiveMoney(int _money)
    {
        var profile = SaveLoadManager.Instance;
        if (profile == null) return;
        profile.currentPlayerMoney += _money;
        profile.SavePlayerSpecs();
        TopMenu.Instance?.UpdateMoney(_money, 500, 0);
    }

    public void GiveCar(int _carID) => GarageManager.Instance?.PickCarByIdAndBuy(_carID);
}
