using System.Numerics;
using Zorvanta.Game.Level;
using Zorvanta.Platform.Track;
using Zorvanta.Tests.Support;

namespace Zorvanta.Tests.Scenarios;

/// <summary>"Level2" on its real scene file: the level where an airborne car keeps its pitch.</summary>
[Collection(GameCollection.Name)]
public class Level2Tests
{
    [Fact]
    public void The_drop_jumps_bring_the_car_down_nose_first_onto_faces_that_slope_its_way_and_it_drives_on_at_speed()
    {
        using var d = new LevelDriver("Level2");
        var builder = d.World.FindComponent<TrackBuilder>()!;
        var faces = builder.Layout!.Segments.Where(s => s.Name.StartsWith("Face ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, faces.Length);
        LevelAutopilot.Start(d.World, 80f, takeFreeRespawn: false);

        // per drop: the pitch and speed leaving the lip, the pitch at touchdown, the face's slope there, the speed a second on
        var drops = new List<(float TakeOff, float Pitch, float Slope, float From, float After)>();
        bool wasAir = false;
        float takeOffPitch = 0, takeOffKmh = 0;
        double landedAt = -1;
        d.RunUntil(() => drops.Count == faces.Length && landedAt < 0 || d.Session.isFail, 70, () =>
        {
            var car = d.Car;
            bool air = !car.IsGrounded;
            float pitch = NoseDown(car.Transform.Forward);
            float kmh = car.Body!.Velocity.Length() * 3.6f;
            if (air && !wasAir) (takeOffPitch, takeOffKmh) = (pitch, kmh);
            if (!air && wasAir && landedAt < 0)
            {
                var at = builder.Transform.InverseTransformPoint(car.Transform.Position);
                foreach (var face in faces)
                {
                    var s = Nearest(face, at);
                    if (Vector3.Distance(s.Position, at) > 3) continue;
                    drops.Add((takeOffPitch, pitch, -s.Pitch * 180 / MathF.PI, takeOffKmh, 0));
                    landedAt = d.World.Time.TimeSinceSceneLoad;
                }
            }
            if (landedAt >= 0 && d.World.Time.TimeSinceSceneLoad - landedAt >= 1)
            {
                drops[^1] = drops[^1] with { After = d.Car.AllWheelsGrounded ? kmh : 0 };
                landedAt = -1;
            }
            wasAir = air;
        });

        Assert.Equal(faces.Length, drops.Count);
        foreach (var (takeOff, pitch, slope, from, after) in drops)
        {
            // kept from the lip and still turning, not levelled off on the way down
            Assert.True(pitch - takeOff > 10, $"touched down at {pitch:0.0} degrees nose down after leaving at {takeOff:0.0}");
            Assert.True(slope > 10 && MathF.Abs(pitch - slope) < 12, $"touched down at {pitch:0.0} degrees on a face sloping {slope:0.0}");
            Assert.True(after > from * 0.9f, $"{after:0} km/h on four wheels a second after leaving the lip at {from:0}");
        }
    }

    private static float NoseDown(Vector3 forward) => -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180 / MathF.PI;

    private static TrackStation Nearest(TrackSegment face, Vector3 at)
    {
        var best = face.First;
        for (double x = 0; x <= face.Length; x += 0.25)
        {
            var s = face.At(x);
            if (Vector3.Distance(s.Position, at) < Vector3.Distance(best.Position, at)) best = s;
        }
        return best;
    }
}
