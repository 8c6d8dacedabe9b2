using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ironfield.Desktop.Tests;

/// <summary>
/// The display the rendering tests draw on: a private Xvfb server (1280×720, 24-bit) on a display number it picks,
/// stopped again on dispose, so every run sees the same screen; the session's own display when Xvfb is missing.
/// </summary>
internal sealed class XvfbSession : IDisposable
{

    readonly Process? server;

    public string Display { get; }

    XvfbSession(string display, Process? server)
    {
        Display = display;
        this.server = server;
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbPath
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                if (dir.Length == 0) continue;
                var candidate = Path.Combine(dir, "Xvfb");
                if (File.Exists(candidate)) return candidate;
            }
            return null;
        }
    }

    public static XvfbSession Open()
    {
        var xvfb = XvfbPath;
        if (xvfb is null)
            return HasDisplay ? new XvfbSession(Environment.GetEnvironmentVariable("DISPLAY")!, null) : throw new InvalidOperationException("Xvfb is not installed");
        // The server picks a free display number itself and tells it on its output: checking for free numbers
        // beforehand races with other test runs starting servers at the same time.
        var psi = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int n) && !p.HasExited)
            return new XvfbSession($":{n}", p);
        if (!p.HasExited) p.Kill();
        p.WaitForExit(5000);
        p.Dispose();
        throw new InvalidOperationException("Xvfb did not start or did not say which display it took");
    }

    public void Dispose()
    {
        if (server is null) return;
        try
        {
            // A terminated server removes its socket and lock file; a killed one leaves them behind.
            if (!server.HasExited && kill(server.Id, SigTerm) == 0) server.WaitForExit(5000);
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        finally { server.Dispose(); }
    }

    const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}

/// <summary>A test that needs a display: it runs under the current one or a private Xvfb, and is skipped without either.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The rendering tests run on Linux under X11";
        else if (!XvfbSession.HasDisplay && XvfbSession.XvfbPath is null)
            Skip = "No display (DISPLAY is empty) and Xvfb is not installed; install xvfb to run the rendering tests";
    }
}
