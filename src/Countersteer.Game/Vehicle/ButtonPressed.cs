using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Vehicle;

/// <summary>A hold button of the driving screen: held from the pointer-down on it until that press is released.</summary>
public sealed class ButtonPressed : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool buttonPressed;

    public void OnPointerDown(PointerEvent eventData) => buttonPressed = true;

    // Only the release of the press itself lets go: sliding off the button keeps it held.
    public void OnPointerUp(PointerEvent eventData) => buttonPressed = false;
}
