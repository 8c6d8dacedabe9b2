using System.Diagnostics;

namespace Ironfield.Desktop.Tests;

/// <summary>Runs the built game executable (copied next to the tests) and collects what it printed.</summary>
internal static class ProcessRunner
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>
    /// Runs the game once, and once more if the window system would not let it in: with several test runs starting
    /// X servers on one machine, a fresh server now and then turns away its first client. Any other failure stands.
    /// </summary>
    public static Result RunGame(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 60)
    {
        var list = args.ToList();
        var r = RunOnce(list, environment, timeoutSeconds);
        return r.Errors.Contains(WindowSystemRefused, StringComparison.Ordinal) ? RunOnce(list, environment, timeoutSeconds) : r;
    }

    /// <summary>What the window library says when it cannot reach the display at all.</summary>
    const string WindowSystemRefused = "Failed to initialize GLFW";

    static Result RunOnce(IEnumerable<string> args, IDictionary<string, string?>? environment, int timeoutSeconds)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ironfield.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;

        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"ironfield did not finish within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, output.Result, errors.Result);
    }
}
