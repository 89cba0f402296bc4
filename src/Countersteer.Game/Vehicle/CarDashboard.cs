using System.Globalization;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Vehicle;

/// <summary>The in-race dashboard: rev gauge, gear and speed from the car's driving state.</summary>
public sealed class CarDashboard : Component
{
    public TextLabel? gearText;
    public TextLabel? speedText;
    public UiImage? tachoImage;

    private Car? _car;

    /// <summary>What the gear reads as: R while the car backs up, N in neutral, else the gear's number.</summary>
    public static string GearName(int gear, bool reversing) =>
        reversing ? "R" : gear == 0 ? "N" : gear.ToString(CultureInfo.InvariantCulture);

    private bool Reversing()
    {
        if (_car == null || _car.SceneObject.IsDestroyed) _car = World.FindComponent<Car>();
        return _car != null && _car.reverseOn && Car.brakeOn;
    }

    protected override void OnFrame()
    {
        if (tachoImage != null) tachoImage.FillAmount = Car.carRevs / 8000f;
        if (gearText != null) gearText.Text = GearName(Car.carGear, Reversing());
        if (speedText != null) speedText.Text = MathUtil.RoundToInt(Car.carVelocity * 3f).ToString(CultureInfo.InvariantCulture);
    }
}
