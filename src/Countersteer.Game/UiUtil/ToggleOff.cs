using Countersteer.Game.Garage;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.UiUtil;

/// <summary>Switches the toggle beside it off when its object is hidden, and clears the garage's item selection.</summary>
public sealed class ToggleOff : Component
{
    protected override void OnDisable()
    {
        if (GetComponent<Toggle>() is { } toggle) toggle.IsOn = false;
        GarageManager.anItemSelected = false;
    }
}
