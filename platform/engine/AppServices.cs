namespace Zorvanta.Platform.Engine;

/// <summary>What the game asks of the app: data folder, quitting, links, platform, quality, screen.</summary>
public sealed class AppServices
{
    private readonly World _world;
    private int _qualityLevel = 3;

    internal AppServices(World world, IShell shell)
    {
        _world = world;
        Shell = shell;
    }

    public IShell Shell { get; }

    public string DataFolder => _world.DataFolder;

    /// <summary>The version shown to the player ("0.1.0"): the program's, without what the build appends after "+"; "" when unknown.</summary>
    public string Version => _world.Version.Split('+')[0];

    /// <summary>"Linux", "Windows" or "macOS".</summary>
    public string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>We never run inside a scene editor; checks for one are always false.</summary>
    public bool IsWindowsEditor => false;

    /// <summary>We are not the phone; the phone-only paths stay off.</summary>
    public bool IsAndroid => false;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The engine's quality level, 0..5.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set
        {
            int v = Math.Clamp(value, 0, 5);
            if (v == _qualityLevel) return;
            _qualityLevel = v;
            QualityChanged?.Invoke(v);
        }
    }

    public event Action<int>? QualityChanged;

    /// <summary>The screen never dims while set.</summary>
    public bool KeepScreenAwake { get; set; }

    /// <summary>What the player is told when a phone's app-store link is opened here.</summary>
    public const string NoStorePage = "Store page not available on this computer";

    /// <summary>
    /// Opens http, https and file links in the system browser. A phone's app-store link
    /// ("market://") has nothing to open it here: the player gets a short notice instead.
    /// Anything else is logged and ignored.
    /// </summary>
    public void OpenLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        if (url.StartsWith("market:", StringComparison.OrdinalIgnoreCase))
        {
            _world.Log.Write("Link not opened (no app store on this computer): " + url);
            Shell.ShowToast(NoStorePage);
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile))
        {
            _world.Log.Write("Link not opened (only http, https and file links open here): " + url);
            return;
        }
        Shell.OpenLink(uri.AbsoluteUri);
    }

    /// <summary>
    /// Takes the data folder (<see cref="DefaultDataFolder"/> unless told) for this copy of the
    /// game until the lock is disposed. The host does it once at start; worlds don't, since tests
    /// build many of them.
    /// </summary>
    /// <exception cref="DataFolderException">The folder is a file, can't be made, or another copy holds it.</exception>
    public static DataFolderLock LockDataFolder(string? folder = null) => DataFolderLock.Acquire(folder ?? DefaultDataFolder());

    /// <summary>The per-user data folder: ZORVANTA_DATA_DIR when set, else the platform's usual place.</summary>
    public static string DefaultDataFolder()
    {
        var overrideDir = Environment.GetEnvironmentVariable("ZORVANTA_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Zorvanta");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Zorvanta");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(baseDir, "zorvanta");
    }
}
