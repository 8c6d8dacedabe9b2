namespace Ironfield.Desktop.Scripted;

/// <summary>
/// A named demo: the battle it wants (its size, whether the touch controls are on) and its timeline of steps, made
/// afresh for every run because steps remember how far they got.
/// </summary>
/// <param name="Players">Battle size when the command line gives none.</param>
internal sealed record DemoScript(string Name, string Summary, int Players, bool Touch, Func<DemoStep[]> Steps);
