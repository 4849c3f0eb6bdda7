using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Zorvanta.Desktop.Demos;
using Zorvanta.Desktop.Input;
using Zorvanta.Desktop.Render;
using Zorvanta.Desktop.UI;
using Zorvanta.Game.Level;
using Zorvanta.Platform;
using Zorvanta.Platform.Vehicle;
using DebugLog = Zorvanta.Platform.Engine.DebugLog;
using StopwatchClock = Zorvanta.Platform.Engine.StopwatchClock;
using UiSystem = Zorvanta.Platform.UI.UiSystem;
using World = Zorvanta.Platform.Engine.World;
using WorldOptions = Zorvanta.Platform.Engine.WorldOptions;

namespace Zorvanta.Desktop;

/// <summary>
/// The window and its frame loop. MonoGame's fixed time step is off: the engine keeps its own
/// clock and steps physics itself, so each MonoGame tick is exactly one game frame.
/// </summary>
public sealed partial class ZorvantaGame : Microsoft.Xna.Framework.Game
{
    // If frames stop being drawn (a minimised window) an unattended run still has to end.
    private const double UndrawnGraceSeconds = 5;

    private readonly GraphicsDeviceManager _graphics;
    private readonly FontSystem _regularFont;
    private readonly FontSystem _boldFont;
    private readonly Stopwatch _realTime = new();
    private readonly ToastOverlay _toasts = new();
    private readonly List<string> _newToasts = new();
    private readonly DeviceInput _devices = new();
    private readonly Ads.AdOverlay _ads = new();
    private readonly AdsDemo? _adsDemo;
    private Audio.AudioOutput? _audio;
    private readonly Task<World> _worldLoading;
    private readonly Task<byte[]> _iconPainting = WindowIcon.StartPainting();
    private readonly string _dataFolder;
    private readonly DebugLog _log;

    private SpriteBatch? _spriteBatch;
    private SceneRenderer? _scene;
    private InterfaceRenderer? _interface;

    private bool _resizing;
    private Point _windowedSize;
    private bool _finishing;
    private double _finishRequestedAt;

    private double _fpsPeriodStart;
    private int _fpsPeriodFrames;
    private string _fpsText = "";
    private bool _showFrameRate;
    private int _nextShot;
    private bool _shown;
    private readonly List<(string Path, Task Writing)> _shots = new();

    /// <param name="options">The parsed command line.</param>
    /// <param name="regularFont">The regular face; the game owns it from here and disposes it.</param>
    /// <param name="boldFont">The bold face; the game owns it from here and disposes it.</param>
    /// <param name="dataFolder">The data folder this copy of the game holds.</param>
    /// <param name="log">The debug log, made before the game so that a fatal error reaches it too.</param>
    public ZorvantaGame(HostOptions options, FontSystem regularFont, FontSystem boldFont, string dataFolder, DebugLog log)
    {
        Options = options;
        _dataFolder = dataFolder;
        _log = log;
        RenderBench = options.BenchRender is null ? null : new RenderBenchStats(options.RunSeconds ?? HostOptions.RenderBenchSeconds);
        _adsDemo = options.AdsDemo is string kind ? new AdsDemo(kind) : null;
        _regularFont = regularFont;
        _boldFont = boldFont;
        _windowedSize = new Point(options.Width, options.Height);

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
            PreferredDepthStencilFormat = DepthFormat.Depth24,
            GraphicsProfile = GraphicsProfile.HiDef,
            // A borderless window the size of the desktop: quicker to toggle than a mode switch
            // and it keeps the desktop's resolution.
            HardwareModeSwitch = false,
            IsFullScreen = false,
        };

        _worldLoading = Task.Run(StartWorld);
        WarmUpPhysicsBehind(_worldLoading);

        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Zorvanta";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;

        // Without a window manager (Xvfb) the window may never get focus; an unattended run
        // must not be slowed to the background frame rate.
        if (options.RunsUnattended)
        {
            InactiveSleepTime = TimeSpan.Zero;
        }
    }

    public HostOptions Options { get; }

    /// <summary>The renderer's figures when the command line asked for them ("--bench-render").</summary>
    internal RenderBenchStats? RenderBench { get; }

    /// <summary>The engine running the game; made when the window's content is loaded.</summary>
    public World? World { get; private set; }

    /// <summary>The operating system as the game sees it: links, toasts, the clipboard.</summary>
    public DesktopShell Shell { get; } = new();

    /// <summary>Builds the engine on the real clock, loads the first scene (or the one asked for) and applies the command line.</summary>
    private World StartWorld()
    {
        var world = new World(new WorldOptions
        {
            Clock = new StopwatchClock(),
            DataFolder = _dataFolder,
            Log = _log,
            ScenesFolder = Path.Combine(AppContext.BaseDirectory, "scenes"),
            ComponentAssemblies = [typeof(World).Assembly, typeof(Game_Manager).Assembly],
            Installers = PlatformInstallers.All,
            Shell = Shell,
            Version = typeof(ZorvantaGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
        });
        var first = Options.StartScene ?? world.Scenes.NameAt(0)
            ?? throw new InvalidOperationException("scenes/build.json names no scene to start in");
        if (!world.Scenes.Has(first)) throw new InvalidOperationException($"there is no scene '{first}'");
        if (Options.Quality is int quality) world.App.QualityLevel = quality;
        if (Options.ControlMode is string mode)
        {
            VehicleSettings.Of(world).mobileController = mode switch
            {
                "tilt" => MobileControlMode.Tilt,
                "wheel" => MobileControlMode.SteeringWheel,
                _ => MobileControlMode.TouchButtons,
            };
        }
        // the scene just left is garbage now: collect it behind the load, in the background, so a
        // long session's heap stays the size of one scene instead of growing until the GC decides
        world.SceneLoaded += _ => GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        world.LoadSceneNow(first);
        if (Options.View is string view && world.FindComponent<VehicleCamera>() is { } camera)
        {
            camera.mode = view switch
            {
                "near" => CameraViewMode.NearChase,
                "hood" => CameraViewMode.Hood,
                _ => CameraViewMode.Chase,
            };
        }
        if (Options.ShowsTestTrack) RenderDemo.Build(world);
        if (Options.ShownUiDemo is string sample) InterfaceDemo.Build(world, sample);
        if (Options.Autopilot is float kmh) LevelAutopilot.Start(world, kmh, takeFreeRespawn: true).RestartsAtEnd = Options.RestartAtEnd;
        if (Options.SettingsTab is string tab) SettingsDemo.Start(world, tab);
        return world;
    }

    /// <summary>What the process should exit with once <see cref="Microsoft.Xna.Framework.Game.Run()"/> returns.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Frames drawn since the start.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Real seconds since the first frame.</summary>
    public double RealSeconds => _realTime.Elapsed.TotalSeconds;

    public bool IsFullScreen => _graphics.IsFullScreen;

    /// <summary>Switches between the window and borderless full screen, restoring the window's size.</summary>
    public void ToggleFullScreen() => SetFullScreen(!_graphics.IsFullScreen);

    private void SetFullScreen(bool full)
    {
        if (full == _graphics.IsFullScreen)
        {
            return;
        }
        _resizing = true;
        try
        {
            if (full)
            {
                _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
                _graphics.IsFullScreen = true;
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedSize.X;
                _graphics.PreferredBackBufferHeight = _windowedSize.Y;
            }
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
    }

    protected override void LoadContent()
    {
        StartupTrace.Mark("device");
        // not before: an icon given to the window in the constructor is lost when the framework
        // makes the window for the graphics device
        WindowIcon.Apply(Window.Handle, _iconPainting);
        _spriteBatch = new SpriteBatch(GraphicsDevice);
        _scene = new SceneRenderer(GraphicsDevice);
        StartupTrace.Mark("scene renderer");
        _ads.LoadContent(GraphicsDevice, _regularFont, _boldFont);
        StartupTrace.Mark("ad overlay");
        // the engine needs no window: it was built and its scene loaded while OpenGL started
        World = _worldLoading.GetAwaiter().GetResult();
        StartupTrace.Mark("world and scene");
        StartDisplay(World);
        _interface = new InterfaceRenderer(GraphicsDevice, _regularFont, _boldFont);
        _toasts.MeasureText = (text, size) => _interface.MeasureText(text, size);
        _devices.Listen(Window, World!.Log.Write);
        StartupTrace.Mark("interface renderer");
        _audio = Audio.AudioOutput.Open(World!.Log.Write);
        StartupTrace.Mark("audio");
    }

    protected override void UnloadContent()
    {
        WaitForShots();
        _scene?.Dispose();
        _interface?.Dispose();
        _spriteBatch?.Dispose();
        _ads.Dispose();
        _devices.Dispose();
        _audio?.Dispose();
        World?.Dispose();
        _regularFont.Dispose();
        _boldFont.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        if (!_realTime.IsRunning)
        {
            _realTime.Start();
        }
        RenderBench?.UpdateStarts();

        // the one read of the devices this frame; everything below reads this
        var pp = GraphicsDevice.PresentationParameters;
        var size = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        var devices = _devices.Read(IsActive || Options.RunsUnattended, size);
        HandleWindowKeys(devices);

        if (World is { } world)
        {
            world.Screen.Resize(size.X, size.Y);
            if (_adsDemo is not null && world.TryService<Platform.Ads.AdStandIn>() is { } standIn) _adsDemo.Drive(standIn);
            _ads.Update(world, devices);
            // Escape is the game's back key, never a quit.
            if (_ads.SwallowsInput) DeviceInput.Release(world.Input, devices);
            else DeviceInput.Feed(world.Input, devices);
            world.RunFrame();
            ApplyDisplay();
            Shell.TakeToasts(_newToasts);
            foreach (var toast in _newToasts) _toasts.Show(toast);
            _newToasts.Clear();
            _audio?.Update(Platform.Audio.AudioSystem.Of(world), world.Time.UnscaledDeltaTime);
            if (world.App.QuitRequested) Exit();
        }

        if (!_finishing && Options.RunSeconds is double limit && RealSeconds >= limit)
        {
            _finishing = true;
            _finishRequestedAt = RealSeconds;
        }
        if (_finishing && RealSeconds - _finishRequestedAt > UndrawnGraceSeconds)
        {
            Console.Error.WriteLine("Zorvanta: no frame was drawn at the end of the run; nothing saved");
            ExitCode = Options.ScreenshotPath is null ? 0 : 1;
            Exit();
        }

        base.Update(gameTime);
        if (FramesDrawn == 0 && !_shown) ShowFirstFrameWhole();
        RenderBench?.UpdateEnds();
    }

    // MonoGame runs one update before it shows the window. While it is hidden: upload and warm up
    // what the first frame draws, so that it comes quickly, and swap once, so that the driver
    // takes the window's real size (Mesa reads it at a swap: the first frame would otherwise be
    // drawn at the 800x480 the window was made with).
    private void ShowFirstFrameWhole()
    {
        _shown = true;
        StartupTrace.Mark("first update");
        _scene!.Prepare(World);
        GraphicsDevice.Present();
        StartupTrace.Mark("uploads and warm-up");
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        var viewport = device.Viewport;

        var allocatedBefore = RenderBench is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        _scene!.Draw(World);
        RenderBench?.SceneDrawn(_scene.DrawCalls, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, _scene.Uploads, _scene.LastUpload, _scene.SmoothEdgesDropped);

        if (World?.TryService<UiSystem>() is { } ui) _interface!.Draw(ui.BuildDrawList());
        _interface!.Draw(_toasts.Items(RealSeconds, new System.Numerics.Vector2(viewport.Width, viewport.Height)));
        if (World is { } world) _ads.Draw(world, _spriteBatch!, new Point(viewport.Width, viewport.Height));
        if (_showFrameRate)
        {
            // F1: frame rate in the bottom left corner, for players who want to see it
            _spriteBatch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            _spriteBatch.DrawString(_regularFont.GetFont(18), _fpsText, new Vector2(12, viewport.Height - 28), Color.White);
            _spriteBatch.End();
        }

        base.Draw(gameTime);
        RenderBench?.DrawEnds();
        if (FramesDrawn == 0) StartupTrace.Mark("first draw");

        FramesDrawn++;
        CountFrameRate();
        TakeDueShots();
        if (_finishing || (Options.Frames is int frames && FramesDrawn >= frames)
            || (Options.ScreenshotPath is not null && Options.RunSeconds is null && Options.Frames is null))
        {
            Finish();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        RenderBench?.Presented();
        HoldFrameRate();
        if (FramesDrawn == 1) StartupTrace.Finish("first frame shown");
    }

    // A first contact would otherwise stop the frame in which the car first touches something
    // while the runtime compiles the code behind it: a side world on a worker pays for it while
    // the window opens, once the game's own world is built (not to slow that down).
    private void WarmUpPhysicsBehind(Task worldBuilt)
    {
        var log = _log;
        worldBuilt.ContinueWith(_ =>
        {
            try
            {
                Platform.Physics.PhysicsWarmUp.Run();
            }
            catch (Exception e)
            {
                log.Write($"physics warm-up failed (the game goes on without it): {e.GetType().Name}: {e.Message}");
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // Runs inside Draw, before the frame is presented, so the back buffer still holds it.
    private void Finish()
    {
        ExitCode = 0;
        if (Options.ScreenshotPath is string path)
        {
            try
            {
                Screenshot.SaveBackBufferAsync(GraphicsDevice, path).GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Zorvanta: could not save the screenshot to {path}: {e.Message}");
                ExitCode = 1;
            }
        }
        WaitForShots();

        var seconds = RealSeconds;
        Console.Error.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Zorvanta: {FramesDrawn} frames in {seconds:0.00} s ({(seconds > 0 ? FramesDrawn / seconds : 0):0.0} fps)"));
        Exit();
    }

    // Inside Draw, before the frame is presented, so the back buffer still holds it. The frame
    // pays for reading it back; the file is written on a worker.
    private void TakeDueShots()
    {
        while (_nextShot < Options.Shots.Count && RealSeconds >= Options.Shots[_nextShot].Seconds)
        {
            var path = Options.Shots[_nextShot++].Path;
            _shots.Add((path, Screenshot.SaveBackBufferAsync(GraphicsDevice, path)));
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            if (!_shots[i].Writing.IsCompleted) continue;
            ReportShot(_shots[i]);
            _shots.RemoveAt(i);
        }
    }

    private void WaitForShots()
    {
        foreach (var shot in _shots)
        {
            ((IAsyncResult)shot.Writing).AsyncWaitHandle.WaitOne();
            ReportShot(shot);
        }
        _shots.Clear();
    }

    private static void ReportShot((string Path, Task Writing) shot)
    {
        if (shot.Writing.Exception?.InnerException is { } e)
        {
            Console.Error.WriteLine($"Zorvanta: could not save the screenshot to {shot.Path}: {e.Message}");
        }
    }

    private void CountFrameRate()
    {
        _fpsPeriodFrames++;
        var now = RealSeconds;
        var period = now - _fpsPeriodStart;
        if (period >= 0.5)
        {
            // Formatted twice a second, not every frame.
            _fpsText = string.Create(CultureInfo.InvariantCulture, $"{_fpsPeriodFrames / period:0} fps");
            _fpsPeriodStart = now;
            _fpsPeriodFrames = 0;
        }
    }

    private void HandleWindowKeys(DeviceFrame devices)
    {
        var alt = devices.KeyHeld(Keys.LeftAlt) || devices.KeyHeld(Keys.RightAlt);
        if (devices.KeyPressed(Keys.F11) || (alt && devices.KeyPressed(Keys.Enter)))
        {
            FlipFullScreen();
        }
        if (devices.KeyPressed(Keys.F1))
        {
            _showFrameRate = !_showFrameRate;
        }
    }

    // DesktopGL leaves the back buffer at its old size when the window is resized by hand.
    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen)
        {
            return;
        }
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0
            || (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight))
        {
            return;
        }

        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        finally
        {
            _resizing = false;
        }
        RememberWindowSize(bounds.Width, bounds.Height);
    }
}
