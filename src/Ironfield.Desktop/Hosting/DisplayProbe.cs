using System.Runtime.InteropServices;

namespace Ironfield.Desktop.Hosting;

/// <summary>
/// Checks that a window can be opened before Raylib tries: Raylib's window setup crashes the process when
/// its X11 connection fails, instead of reporting it. The probe's connection stays open until the window is up:
/// an X server that loses its last client resets, and refuses connections while it does (a fresh Xvfb has no
/// other client, so closing the probe at once made the window's own connection fail now and then).
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    nint library, connection;
    delegate* unmanaged<nint, int> close;

    /// <summary>Null when a display is reachable, otherwise why not.</summary>
    public string? Problem { get; }

    public DisplayProbe()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Problem = "no display is set (DISPLAY is empty)";
            return;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out library)) return;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var closeExport))
            return;
        close = (delegate* unmanaged<nint, int>)closeExport;
        connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (connection == 0) Problem = $"cannot connect to the display '{display}'";
    }

    /// <summary>Lets go of the display, once the window holds its own connection.</summary>
    public void Dispose()
    {
        if (connection != 0) close(connection);
        connection = 0;
        if (library != 0) NativeLibrary.Free(library);
        library = 0;
    }
}
