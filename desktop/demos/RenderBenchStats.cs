using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Zorvanta.Desktop.Demos;

/// <summary>
/// Frame rate, frame times and draw calls of the real renderer for "--bench-render": counted
/// after the first second, printed as "figure: value unit" lines when the run ends. A frame's
/// time is from one swap to the next, so it holds the update, the drawing and the swap.
/// Each slow frame (over twice the median) is printed with where its time went, and with the
/// collections and compiled methods that fell inside it, so a hitch can be told from the load.
/// </summary>
internal sealed class RenderBenchStats
{
    private const double WarmUpSeconds = 1;
    // frames kept per second of the run: far above any frame rate the software renderer reaches
    private const int FramesPerSecondKept = 2000;
    private const int SlowFramesShown = 12;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly int _capacity;
    private readonly Frame[] _record;
    private long _frames;
    private long _drawCalls;
    private int _mostDrawCalls;
    private double _countingFrom = -1;
    private double _lastFrame;
    private long _allocated;
    private int _uploadsSeen = -1;
    private int _framesUploading;
    private double _lastUploadAt = -1;
    private readonly (double At, string Kind, string? Name)[] _uploadsNamed = new (double, string, string?)[8];
    private double _smoothEdgesDroppedAt = -1;

    // the frame being timed, from the start of its update
    private long _updateStart, _updateEnd, _sceneEnd, _drawEnd;
    private int _collectionsBefore, _fullCollectionsBefore;
    private long _compiledBefore;
    private TimeSpan _compilingBefore;
    private TimeSpan _pausedBefore;
    private long _lastShown;
    private long _frameAllocatedBefore;
    private long _frameAllocated;
    private int _framesAllocating;
    private long _updateAllocated, _drawAllocated;
    private long _updateAllocatedTotal, _drawAllocatedTotal;
    private long _processAllocatedAtStart;
    private int _sceneDrawCalls;
    private long _sceneAllocated;

    private struct Frame
    {
        public float Ms, At, Between, Update, Scene, Rest, Present, GcPause, CompileMs;
        public short Collections, FullCollections;
        public int Compiled, DrawCalls;
    }

    /// <param name="seconds">How long the run lasts, to keep every frame's times without growing.</param>
    public RenderBenchStats(double seconds)
    {
        _capacity = (int)Math.Clamp(seconds * FramesPerSecondKept, 1000, 1 << 22);
        _record = new Frame[_capacity];
    }

    /// <summary>The start of a frame's update (input, the world's frame, audio).</summary>
    public void UpdateStarts()
    {
        _updateStart = Stopwatch.GetTimestamp();
        _frameAllocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _collectionsBefore = GC.CollectionCount(0);
        _fullCollectionsBefore = GC.CollectionCount(2);
        // the game's thread only: the runtime recompiles hot code on a thread of its own, which costs a frame nothing
        _compiledBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        _compilingBefore = JitInfo.GetCompilationTime(currentThread: true);
        _pausedBefore = GC.GetTotalPauseDuration();
    }

    /// <summary>The end of the update; drawing starts.</summary>
    public void UpdateEnds()
    {
        _updateEnd = Stopwatch.GetTimestamp();
        _updateAllocated = GC.GetAllocatedBytesForCurrentThread() - _frameAllocatedBefore;
    }

    /// <param name="drawCalls">Draw calls of the frame's 3D scene.</param>
    /// <param name="allocated">Bytes the renderer allocated while drawing it.</param>
    /// <param name="uploads">Meshes and textures uploaded since the start: a first upload during play is a stall.</param>
    /// <param name="smoothEdgesDropped">The renderer has given up anti-aliasing to hold the frame rate.</param>
    /// <param name="lastUpload">What the last upload was for, to name the ones during play.</param>
    public void SceneDrawn(int drawCalls, long allocated, int uploads, (string Kind, string? Name) lastUpload, bool smoothEdgesDropped)
    {
        _sceneEnd = Stopwatch.GetTimestamp();
        _sceneDrawCalls = drawCalls;
        _sceneAllocated = allocated;
        double now = _clock.Elapsed.TotalSeconds;
        if (now >= WarmUpSeconds && _uploadsSeen >= 0 && uploads != _uploadsSeen)
        {
            if (_framesUploading < _uploadsNamed.Length) _uploadsNamed[_framesUploading] = (now, lastUpload.Kind, lastUpload.Name);
            _framesUploading++;
            _lastUploadAt = now;
        }
        _uploadsSeen = uploads;
        if (smoothEdgesDropped && _smoothEdgesDroppedAt < 0) _smoothEdgesDroppedAt = now;
    }

    /// <summary>The interface and overlays are drawn; the swap follows.</summary>
    public void DrawEnds()
    {
        _drawEnd = Stopwatch.GetTimestamp();
        _drawAllocated = GC.GetAllocatedBytesForCurrentThread() - _frameAllocatedBefore - _updateAllocated;
    }

    /// <summary>The frame is shown (the swap is over): one frame's time ends here.</summary>
    public void Presented()
    {
        long shown = Stopwatch.GetTimestamp();
        double now = _clock.Elapsed.TotalSeconds;
        if (now < WarmUpSeconds) return;
        if (_countingFrom < 0)
        {
            _countingFrom = now;
            _lastFrame = now;
            _lastShown = shown;
            _processAllocatedAtStart = GC.GetTotalAllocatedBytes();
            return;
        }
        if (_frames < _capacity)
        {
            _record[_frames] = new Frame
            {
                Ms = (float)((now - _lastFrame) * 1000.0),
                At = (float)now,
                Between = Ms(_lastShown, _updateStart),
                Update = Ms(_updateStart, _updateEnd),
                Scene = Ms(_updateEnd, _sceneEnd),
                Rest = Ms(_sceneEnd, _drawEnd),
                Present = Ms(_drawEnd, shown),
                DrawCalls = _sceneDrawCalls,
                Collections = (short)(GC.CollectionCount(0) - _collectionsBefore),
                FullCollections = (short)(GC.CollectionCount(2) - _fullCollectionsBefore),
                Compiled = (int)(JitInfo.GetCompiledMethodCount(currentThread: true) - _compiledBefore),
                CompileMs = (float)(JitInfo.GetCompilationTime(currentThread: true) - _compilingBefore).TotalMilliseconds,
                GcPause = (float)(GC.GetTotalPauseDuration() - _pausedBefore).TotalMilliseconds,
            };
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _frameAllocatedBefore;
        _frameAllocated += allocated;
        if (allocated > 0) _framesAllocating++;
        _updateAllocatedTotal += _updateAllocated;
        _drawAllocatedTotal += _drawAllocated;
        _frames++;
        _drawCalls += _sceneDrawCalls;
        _allocated += _sceneAllocated;
        _mostDrawCalls = Math.Max(_mostDrawCalls, _sceneDrawCalls);
        _lastFrame = now;
        _lastShown = shown;
    }

    public void Report(TextWriter o)
    {
        double seconds = _lastFrame - _countingFrom;
        if (_frames == 0 || seconds <= 0)
        {
            o.WriteLine("render_fps: no frames counted (run longer than the 1 s warm-up)");
            return;
        }
        int n = (int)Math.Min(_frames, _capacity);
        var sorted = new float[n];
        for (int i = 0; i < n; i++) sorted[i] = _record[i].Ms;
        Array.Sort(sorted);
        float median = Percentile(sorted, 50);
        var slow = new List<int>();
        int worst = 0;
        for (int i = 0; i < n; i++)
        {
            if (_record[i].Ms > 2 * median) slow.Add(i);
            if (_record[i].Ms > _record[worst].Ms) worst = i;
        }

        Line(o, "render_fps", _frames / seconds, "fps");
        Line(o, "render_frame_p50", median, "ms");
        Line(o, "render_frame_p99", Percentile(sorted, 99), "ms");
        Line(o, "render_frame_p99.9", Percentile(sorted, 99.9), "ms");
        Line(o, "render_frame_max", sorted[n - 1], "ms");
        Line(o, "render_frame_max_at", _record[worst].At, "s after start");
        Line(o, "render_frames_over_twice_median", slow.Count, "frames");
        int compiling = 0, collecting = 0;
        foreach (int i in slow)
        {
            if (_record[i].Compiled > 0) compiling++;
            if (_record[i].Collections > 0) collecting++;
        }
        // the rest are the drawing itself: on a shared machine, the software renderer's threads waiting their turn
        Line(o, "render_slow_frames_compiling", compiling, "frames (methods compiled on the game's thread in the frame)");
        Line(o, "render_slow_frames_collecting", collecting, "frames (a collection in the frame)");
        Line(o, "render_frames_uploading", _framesUploading, _framesUploading > 0 ? $"frames (the last at {_lastUploadAt:0.0} s)" : "frames");
        for (int i = 0; i < Math.Min(_framesUploading, _uploadsNamed.Length); i++)
        {
            var (at, kind, name) = _uploadsNamed[i];
            o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render_upload_during_play: {kind} {name} at {at:0.00} s (the last of that frame)"));
        }
        if (_smoothEdgesDroppedAt >= 0) Line(o, "render_antialiasing_dropped_at", _smoothEdgesDroppedAt, "s after start");
        Line(o, "draw_calls", (double)_drawCalls / _frames, "per frame");
        Line(o, "draw_calls_max", _mostDrawCalls, "per frame");
        Line(o, "render_alloc", (double)_allocated / _frames, "bytes per frame");
        Line(o, "render_frame_alloc", (double)_frameAllocated / _frames, $"bytes per frame, the whole frame on the game's thread ({_framesAllocating} frames allocated)");
        Line(o, "render_frame_alloc_update", (double)_updateAllocatedTotal / _frames, "bytes per frame in the update");
        Line(o, "render_frame_alloc_draw", (double)_drawAllocatedTotal / _frames, "bytes per frame in drawing the scene, the interface and the overlays");
        Line(o, "render_process_alloc", (double)(GC.GetTotalAllocatedBytes() - _processAllocatedAtStart) / _frames, "bytes per frame, every thread");
        Line(o, "frames_counted", _frames, "frames");
        // the slowest first
        slow.Sort((a, b) => _record[b].Ms.CompareTo(_record[a].Ms));
        for (int i = 0; i < Math.Min(slow.Count, SlowFramesShown); i++)
        {
            ref var f = ref _record[slow[i]];
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render_slow_frame: {f.Ms:0.0} ms at {f.At:0.00} s: before the update {f.Between:0.0}, update {f.Update:0.0}, scene {f.Scene:0.0} ({f.DrawCalls} draw calls), interface {f.Rest:0.0}, swap {f.Present:0.0} ms; {f.Collections} collections ({f.FullCollections} full, paused {f.GcPause:0.0} ms), {f.Compiled} methods compiled on the game's thread ({f.CompileMs:0.0} ms)"));
        }
        o.Flush();
    }

    private static float Ms(long from, long to) => (float)((to - from) * 1000.0 / Stopwatch.Frequency);

    private static float Percentile(float[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static void Line(TextWriter o, string name, double value, string unit) =>
        o.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.0##} {unit}"));
}
