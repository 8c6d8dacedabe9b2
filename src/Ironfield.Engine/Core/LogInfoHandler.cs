using System.Runtime.CompilerServices;

namespace Ironfield.Engine.Core;

/// <summary>
/// Builds an interpolated info line only when someone would read it (the console prints info, a capture is open or
/// a listener is attached), so the lines logged on every death or revive cost nothing in a quiet battle.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogInfoHandler
{
    DefaultInterpolatedStringHandler text;

    public LogInfoHandler(int literalLength, int formattedCount, out bool heard)
    {
        heard = Heard = Log.IsHeard(LogLevel.Info);
        text = heard ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool Heard { get; }

    public void AppendLiteral(string value) => text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);

    public void AppendFormatted(ReadOnlySpan<char> value) => text.AppendFormatted(value);

    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    public string ToStringAndClear() => text.ToStringAndClear();
}
