using Countersteer.Platform.Ui;

namespace Countersteer.Game.Garage;

/// <summary>Wires a toggle to a handler with a value of its own: the handler runs when the toggle is switched on.</summary>
public static class ToggleExtension
{
    public static void AddEventListener<T>(Toggle toggle, T param, Action<T> OnClick) =>
        toggle.OnValueChanged.Add(_ =>
        {
            // Read at the moment of the notice: switching the toggle off calls nothing.
            if (toggle.IsOn) OnClick(param);
        });
}
