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
    private int _shownGear = int.MinValue;
    private string? _shownGearText;
    private LabelValue<int> _speed;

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
        if (gearText != null)
        {
            // The gear's name is made again only when the gear or the reversing changed, or someone else wrote the label.
            bool reversing = Reversing();
            int gear = reversing ? -1 : Car.carGear;
            if (gear != _shownGear || !ReferenceEquals(gearText.Text, _shownGearText))
            {
                _shownGear = gear;
                _shownGearText = GearName(Car.carGear, reversing);
                gearText.Text = _shownGearText;
            }
        }
        _speed.Show(speedText, MathUtil.RoundToInt(Car.carVelocity * 3f), null, CultureInfo.InvariantCulture);
    }
}
