/*
 * Checks what CarDashboard shows for given values of Car's static fields. No car exists in this
 * world, so nothing overwrites those values before the frame in which the dashboard reads them.
 * GearName is also checked on its own for how reversing and the gear number combine.
 */
using Countersteer.Game.Vehicle;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Game.Tests;

public sealed class VehicleDashboardTests
{
    /// <summary>
    /// The speeds fit a factor of 3 with halves rounded to the even number: 31.5 shows 32 and 34.5
    /// shows 34. The tachometer fills by revs over 8000, so 800 gives 0.1 and 9000 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 0, 800f, "32", "N", 0.1f)] // neutral reads as such
    [InlineData(11.5f, 3, 8000f, "34", "3", 1f)]
    [InlineData(0f, 5, 9000f, "0", "5", 1f)]
    public void ShowsGearSpeedAndRevs(float speed, int gear, float revs, string speedText, string gearText, float fill)
    {
        using var world = new GameWorld();
        var o = world.CreateObject("Dashboard");
        var dash = o.AddComponent<CarDashboard>();
        dash.speedText = world.CreateObject("Speed", o).AddComponent<TextLabel>();
        dash.gearText = world.CreateObject("Gear", o).AddComponent<TextLabel>();
        dash.tachoImage = world.CreateObject("Tacho", o).AddComponent<UiImage>();
        Car.carVelocity = speed;
        Car.carGear = gear;
        Car.carRevs = revs;
        world.Frame(1f / 60f);
        Assert.Equal(speedText, dash.speedText.Text);
        Assert.Equal(gearText, dash.gearText.Text);
        Assert.Equal(fill, dash.tachoImage.FillAmount, 5);
    }

    /// <summary>
    /// Reversing takes precedence over the gear number, even in neutral.
    /// </summary>
    [Theory]
    [InlineData(0, false, "N")]
    [InlineData(1, true, "R")]
    [InlineData(0, true, "R")]
    [InlineData(4, false, "4")]
    public void The_gear_reads_R_while_backing_up_and_N_in_neutral(int gear, bool reversing, string shown)
    {
        Assert.Equal(shown, CarDashboard.GearName(gear, reversing));
    }
}
