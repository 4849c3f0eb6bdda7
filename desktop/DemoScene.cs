using Microsoft.Xna.Framework;
using Zorvanta.Desktop.Render;

namespace Zorvanta.Desktop;

/// <summary>
/// Something to look at until the host draws the engine's scenes: a winding grey track of boxes,
/// a red box for a car driving along it and a chase camera.
/// </summary>
internal sealed class DemoScene
{
    private const int SegmentCount = 48;
    private const float SegmentLength = 6f;
    private const float TrackWidth = 9f;
    private const float CarSpeed = 14f;
    private const float TrackLength = SegmentCount * SegmentLength;

    private static readonly Color GroundColor = new(78, 112, 70);
    private static readonly Color[] SegmentColors = [new(128, 128, 132), new(112, 112, 116)];
    private static readonly Color KerbRed = new(196, 48, 40);
    private static readonly Color KerbWhite = new(236, 236, 236);
    private static readonly Color CarColor = new(214, 28, 28);

    // Ground, then a segment and two kerbs per segment, then the car last so it can move.
    private readonly BoxInstance[] _boxes = new BoxInstance[1 + SegmentCount * 3 + 1];

    public DemoScene()
    {
        _boxes[0] = new BoxInstance(
            Matrix.CreateScale(600f, 1f, 600f) * Matrix.CreateTranslation(0, -1.1f, -TrackLength / 2),
            GroundColor);

        var at = 1;
        for (var i = 0; i < SegmentCount; i++)
        {
            var distance = (i + 0.5f) * SegmentLength;
            var place = TrackFrame(distance);
            _boxes[at++] = new BoxInstance(
                Matrix.CreateScale(TrackWidth, 0.5f, SegmentLength + 0.05f) * place,
                SegmentColors[i % 2]);
            var kerb = i % 2 == 0 ? KerbRed : KerbWhite;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                _boxes[at++] = new BoxInstance(
                    Matrix.CreateScale(0.6f, 0.8f, SegmentLength) * Matrix.CreateTranslation(side * (TrackWidth / 2 + 0.3f), 0.15f, 0) * place,
                    kerb);
            }
        }
        CarWorld = Matrix.Identity;
    }

    public ReadOnlySpan<BoxInstance> Boxes => _boxes;

    public Matrix CarWorld { get; private set; }

    public Matrix View { get; private set; }

    /// <summary>Places the car and the camera for <paramref name="seconds"/> since the start.</summary>
    public void Update(double seconds)
    {
        // Drive the first nine tenths of the track, then start over, so the camera never runs off the end.
        var distance = (float)(seconds * CarSpeed % (TrackLength * 0.9)) + SegmentLength;
        var car = TrackFrame(distance);
        CarWorld = Matrix.CreateScale(1.9f, 1.1f, 4.2f) * Matrix.CreateTranslation(0, 0.8f, 0) * car;
        _boxes[^1] = new BoxInstance(CarWorld, CarColor);

        var behind = TrackFrame(distance - 9f);
        var eye = behind.Translation + new Vector3(0, 4.2f, 0);
        var target = car.Translation + new Vector3(0, 1.2f, 0) + car.Forward * 6f;
        View = Matrix.CreateLookAt(eye, target, Vector3.Up);
    }

    // The track runs along -Z and winds left and right; this is the frame of its centre line.
    private static Matrix TrackFrame(float distance)
    {
        var z = -distance;
        var x = 7f * MathF.Sin(distance / 28f);
        var slope = 7f / 28f * MathF.Cos(distance / 28f);
        var yaw = MathF.Atan2(-slope, 1f);
        return Matrix.CreateRotationY(yaw) * Matrix.CreateTranslation(x, 0, z);
    }
}
