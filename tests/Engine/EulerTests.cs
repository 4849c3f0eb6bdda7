using System.Numerics;
using Zorvanta.Platform.Engine;

namespace Zorvanta.Tests.Engine;

public class EulerTests
{
    // degrees: pitch, yaw, roll
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, -45f)]
    [InlineData(10f, 200f, 5f)]
    [InlineData(-89.9f, 359f, 120f)]
    [InlineData(90f, -30f, 60f)]
    [InlineData(720f, 1080f, -540f)]
    public void Angles_turn_into_the_same_rotation_as_the_runtime_gives_and_back(float pitch, float yaw, float roll)
    {
        const float deg = MathF.PI / 180f;
        var ours = Euler.ToQuaternion(new Vector3(pitch, yaw, roll));
        var runtime = Quaternion.CreateFromYawPitchRoll(yaw * deg, pitch * deg, roll * deg);
        Assert.True(Vector4.Distance(new Vector4(ours.X, ours.Y, ours.Z, ours.W), new Vector4(runtime.X, runtime.Y, runtime.Z, runtime.W)) < 1e-6f, $"{ours} != {runtime}");

        var back = Euler.ToQuaternion(Euler.FromQuaternion(ours));
        Assert.True(MathF.Abs(Quaternion.Dot(back, ours)) > 0.99999f, $"{back} != {ours}");
    }
}
