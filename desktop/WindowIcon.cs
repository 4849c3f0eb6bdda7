using System.Runtime.InteropServices;

namespace Zorvanta.Desktop;

/// <summary>
/// Gives the window the game's own icon in place of the framework's. Title bars, task bars and
/// docks show it; a Wayland desktop takes the icon of the menu entry instead.
/// </summary>
internal static class WindowIcon
{
    // large enough for a dock or an Alt+Tab switcher, small enough to paint in a millisecond
    private const int Size = 64;

    /// <summary>Paints the window's icon on a worker, to be applied once the window is made.</summary>
    public static Task<byte[]> StartPainting() => Task.Run(() => GameIcon.Paint(Size));

    /// <summary>Sets the icon of the SDL window <paramref name="window"/>; without SDL it leaves the window as it is.</summary>
    public static void Apply(IntPtr window, Task<byte[]> painting)
    {
        if (window == IntPtr.Zero)
        {
            return;
        }
        var pixels = painting.GetAwaiter().GetResult();
        var pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            SdlLibrary.Resolve();
            // bytes R, G, B, A in memory: on a little-endian machine red is the lowest byte of each pixel
            var surface = CreateRGBSurfaceFrom(pinned.AddrOfPinnedObject(), Size, Size, 32, Size * 4,
                0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero)
            {
                return;
            }
            // SDL copies the pixels into the window system's own icon here
            SetWindowIcon(window, surface);
            FreeSurface(surface);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // an icon is not worth failing the start for
        }
        finally
        {
            pinned.Free();
        }
    }

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_CreateRGBSurfaceFrom", ExactSpelling = true)]
    private static extern IntPtr CreateRGBSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch,
        uint redMask, uint greenMask, uint blueMask, uint alphaMask);

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_SetWindowIcon", ExactSpelling = true)]
    private static extern void SetWindowIcon(IntPtr window, IntPtr icon);

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_FreeSurface", ExactSpelling = true)]
    private static extern void FreeSurface(IntPtr surface);
}
