using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ironfield.Desktop.Tests;

/// <summary>
/// The display the rendering tests draw on: a private Xvfb server (1280×720, 24-bit) on a free display number,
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
        for (int n = 91; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new XvfbSession($":{n}", p);
            // Another server took the number first: try the next one.
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
            p.Dispose();
        }
        throw new InvalidOperationException("No free display number for Xvfb");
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
