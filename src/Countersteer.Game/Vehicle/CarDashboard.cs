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

    protected override void OnFrame()
    {
        if (tachoImage != null) tachoImage.FillAmount = Car.carRevs / 8000f;
        if (gearText != null) gearText.Text = Car.carGear.ToString(CultureInfo.InvariantCulture);
        if (speedText != null) speedText.Text = MathUtil.RoundToInt(Car.carVelocity * 3f).ToString(CultureInfo.InvariantCulture);
    }
}
