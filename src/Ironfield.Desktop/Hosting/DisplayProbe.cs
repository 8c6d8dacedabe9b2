using System.Runtime.InteropServices;

namespace Ironfield.Desktop.Hosting;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib's window setup crashes the process when
/// its X11 connection fails, instead of reporting it.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a display is reachable, otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display is set (DISPLAY is empty)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (connection == 0) return $"cannot connect to the display '{display}'";
            ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
