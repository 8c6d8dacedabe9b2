using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ironfield.Desktop.Tests;

/// <summary>
/// The display the rendering tests draw on: a private Xvfb server (1280×720, 24-bit) on a free display number,
/// stopped again on dispose, so every run sees the same screen; the session's own display when Xvfb is missing.
/// </summary>
internal sealed class XvfbSession : IDisposable
{
    const int FirstDisplay = 100, Displays = 400;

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
        // Numbers from a random start: test runs of other checkouts on the machine start servers at the same time,
        // and a server that finds its number taken can upset the one that holds it.
        int first = Random.Shared.Next(Displays);
        for (int k = 0; k < Displays; k++)
        {
            int n = FirstDisplay + (first + k) % Displays;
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
            while (DateTime.UtcNow < deadline && !p.HasExited && !OwnsDisplay(p, n)) Thread.Sleep(50);
            if (!p.HasExited && OwnsDisplay(p, n)) return new XvfbSession($":{n}", p);
            // Another server took the number first: try the next one.
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
            p.Dispose();
        }
        throw new InvalidOperationException("No free display number for Xvfb");
    }

    /// <summary>
    /// Whether <paramref name="server"/> is the one serving display <paramref name="n"/>: the socket alone is not
    /// enough, because another program on the machine may have started a server on the same number a moment
    /// earlier, and ours then quits while we would be drawing on theirs until it goes away. The lock file holds
    /// the serving process's id.
    /// </summary>
    static bool OwnsDisplay(Process server, int n)
    {
        if (!File.Exists($"/tmp/.X11-unix/X{n}")) return false;
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) && pid == server.Id;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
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
