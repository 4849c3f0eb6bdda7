using System.Reflection;
using System.Runtime.InteropServices;

namespace Zorvanta.Desktop;

/// <summary>
/// Keeps SDL to real windowing systems on Linux. Left to itself, when X11 and Wayland both fail
/// (DISPLAY naming a server that isn't running) SDL falls back to its offscreen driver: the game
/// then runs with no window and reports success.
/// </summary>
internal static class SdlVideoDriver
{
    private const string Library = "SDL2";
    private const string LinuxFileName = "libSDL2-2.0.so.0";

    /// <summary>Limits SDL to X11 and Wayland unless SDL_VIDEODRIVER already chooses. Call before SDL starts.</summary>
    public static void RequireWindowingSystem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            return;
        }

        try
        {
            NativeLibrary.SetDllImportResolver(typeof(SdlVideoDriver).Assembly, Resolve);
            SetHint("SDL_VIDEODRIVER", "x11,wayland");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            // MonoGame will report the missing library itself, more usefully.
        }
    }

    // The same file MonoGame loads, so that the hint lands in the SDL that it starts.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }
        var rid = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        foreach (var path in (string[])
            [
                Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", LinuxFileName),
                Path.Combine(AppContext.BaseDirectory, LinuxFileName),
            ])
        {
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle))
            {
                return handle;
            }
        }
        return NativeLibrary.TryLoad(LinuxFileName, assembly, searchPath, out var fallback) ? fallback : IntPtr.Zero;
    }

    [DllImport(Library, EntryPoint = "SDL_SetHint", ExactSpelling = true)]
    private static extern int SetHint(
        [MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string value);
}
