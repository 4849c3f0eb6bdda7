using System.Diagnostics;

namespace Zorvanta.Desktop.Render;

// Anti-aliasing is the one costly thing of the top levels where there is no GPU: Mesa's software
// renderer pays for every sample (any sample count costs about twice a frame without), while the
// shadows and per-pixel light cost little. When smooth edges keep the frame rate under 60 for
// a while, they go until the next scene; the frame rate matters more than the edges.
public sealed partial class SceneRenderer
{
    private const double SlowFrameSeconds = 1.0 / 64;
    private const int JudgedFrames = 90;

    private readonly Stopwatch _frameClock = Stopwatch.StartNew();
    private double _lastFrameAt = -1;
    private int _judged;
    private int _slowFrames;
    private int _budgetGeneration = -1;
    private bool _smoothEdgesDropped;

    /// <summary>True once anti-aliasing was given up in this scene to keep the frame rate.</summary>
    public bool SmoothEdgesDropped => _smoothEdgesDropped;

    private bool KeepsSmoothEdges()
    {
        double now = _frameClock.Elapsed.TotalSeconds;
        double frame = _lastFrameAt < 0 ? 0 : now - _lastFrameAt;
        _lastFrameAt = now;
        // a new scene tries again: it may be lighter, and its load is no measure
        if (_budgetGeneration != _preparedGeneration)
        {
            _budgetGeneration = _preparedGeneration;
            _smoothEdgesDropped = false;
            _judged = _slowFrames = 0;
            return true;
        }
        if (_smoothEdgesDropped) return false;
        // the first frames of a scene upload and warm up: they say nothing of its cost
        if (_frame - _sceneFirstFrame < 60 || frame > 0.25) return true;
        _judged++;
        if (frame > SlowFrameSeconds) _slowFrames++;
        if (_judged < JudgedFrames) return true;
        // most of the last frames too slow: not a passing hitch
        _smoothEdgesDropped = _slowFrames * 3 > _judged * 2;
        _judged = _slowFrames = 0;
        return !_smoothEdgesDropped;
    }
}
