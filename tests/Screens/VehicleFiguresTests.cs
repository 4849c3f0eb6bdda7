/*
 * Compares the top speeds and 0-100 times shown in the store with cars driven on the test track.
 * VehicleFigures.Measure gives one figure per template name, in the order of the names, so the
 * index is the slot. The store rig hands such figures out once they are ready, and a TrackRig then
 * repeats each measurement by driving.
 */
using Zorvanta.Game.Screens;
using Zorvanta.Tests.Support;
using Zorvanta.Tests.Vehicle;

namespace Zorvanta.Tests.Screens;

/// <summary>The store's top speed and 0-100 km/h: measured from the templates, and what a level car really does.</summary>
[Collection(GameCollection.Name)]
public class VehicleFiguresTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void The_figures_beside_the_bars_are_what_the_car_does_on_the_test_track(int slot)
    {
        using var s = new StoreRig();
        var figures = s.WaitForFigures();
        Store_Manager.current_vehicle_no = slot;
        s.Step();
        var f = figures[slot];
        Assert.Equal(StorePanel.TopSpeedText(f.TopSpeedKmh), s.Text("UI/Panel/TopSpeed/Value"));
        Assert.Equal(StorePanel.ZeroTo100Text(f.ZeroTo100Seconds), s.Text("UI/Panel/ZeroTo100/Value"));

        // flat out down the long straight under the autopilot, as the driving tests measure it
        using (var rig = new TrackRig(slot))
        {
            rig.Pilot!.targetSpeed = 0f;
            float top = 0f;
            // At most 5,000 steps, so a car that gets stuck cannot hang the test. Speed counts
            // only beyond 1400, after the run-up; a car that never gets there leaves top at 0, and
            // the range check fails.
            for (int i = 0; i < 100 * 50 && rig.Car.Transform.Position.Z < 2100f; i++)
            {
                rig.Steps(1);
                if (rig.Car.Transform.Position.Z > 1400f) top = MathF.Max(top, rig.Kmh);
            }
            Assert.InRange(f.TopSpeedKmh, top * 0.99f, top * 1.01f);
        }
        // from a standstill on its springs, throttle down
        using (var rig = new TrackRig(slot, line: null))
        {
            // Lets the car settle on its springs first, so that the drop is not part of the timed
            // run.
            rig.Seconds(0.5f);
            rig.Drive(throttle: 1f);
            float zeroTo100 = rig.SecondsUntil(() => rig.Kmh >= 100f, 30f);
            Assert.InRange(f.ZeroTo100Seconds, zeroTo100 - 0.1f, zeroTo100 + 0.1f);
        }
    }

    [Fact]
    public void Faster_cars_show_faster_figures_and_a_template_that_is_not_there_shows_none()
    {
        var names = Enumerable.Range(0, 10).Select(i => "Vehicle" + i).Append("NoSuchCar").ToArray();
        var figures = VehicleFigures.Measure(Support.TestWorld.GameScenesFolder,
            [typeof(Zorvanta.Platform.Engine.World).Assembly, typeof(Zorvanta.Game.Level.Game_Manager).Assembly], names);
        for (int i = 1; i < 10; i++) Assert.True(figures[i].TopSpeedKmh > figures[i - 1].TopSpeedKmh, $"slot {i}");
        Assert.True(figures[9].ZeroTo100Seconds < figures[0].ZeroTo100Seconds);
        Assert.All(figures.Take(10), f => Assert.InRange(f.ZeroTo100Seconds, 1.5f, 12f));
        // The eleventh name has no template; its entry keeps its place and holds NaN in both
        // figures.
        Assert.True(float.IsNaN(figures[10].TopSpeedKmh) && float.IsNaN(figures[10].ZeroTo100Seconds));
    }
}
