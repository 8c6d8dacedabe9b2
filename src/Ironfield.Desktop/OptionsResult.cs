namespace Ironfield.Desktop;

/// <summary>The outcome of reading the command line: options, an error to report, or a request for help.</summary>
internal sealed record OptionsResult(Options? Options, string? Error, bool ShowHelp)
{
    public static readonly OptionsResult Help = new(null, null, true);

    public static OptionsResult Fail(string error) => new(null, error, false);
}
