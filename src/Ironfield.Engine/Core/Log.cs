namespace Ironfield.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>One entry of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log. Everything the game reports goes through here; the desktop prints it to stderr,
/// tests read it through <see cref="Capture"/>.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static readonly List<LogCapture> captures = new();

    /// <summary>Lowest level written to stderr. Tests raise it to keep their output quiet.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>An interpolated info line, formatted only when <see cref="IsHeard"/>.</summary>
    public static void Info(ref LogInfoHandler message)
    {
        if (message.Heard) Write(LogLevel.Info, message.ToStringAndClear());
    }
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack as an error; <paramref name="context"/> says where it was caught.</summary>
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    /// <summary>Whether an entry of <paramref name="level"/> would reach the console, a capture or a listener.</summary>
    public static bool IsHeard(LogLevel level)
    {
        if (level >= ConsoleLevel || MessageLogged is not null) return true;
        lock (gate) return captures.Count > 0;
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (level >= ConsoleLevel)
            Console.Error.WriteLine(level switch
            {
                LogLevel.Warning => "warning: " + message,
                LogLevel.Error => "error: " + message,
                _ => message,
            });
        lock (gate)
            foreach (var c in captures)
                c.Add(entry);
        MessageLogged?.Invoke(entry);
    }

    /// <summary>Collects every entry logged until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (gate) captures.Add(c);
        return c;
    }

    internal static void Release(LogCapture c)
    {
        lock (gate) captures.Remove(c);
    }
}

/// <summary>Entries logged while it is open; dispose it to stop collecting.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogEntry e) { lock (entries) entries.Add(e); }

    public void Dispose() => Log.Release(this);
}
