using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Tests.Storage;

/// <summary>A fresh data home for one test, removed afterwards.</summary>
sealed class TempHome : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "ironfield-test-" + Guid.NewGuid().ToString("N"));

    public TempHome() => DataFolders.UseHome(Root);

    public string PreferencesFile => Path.Combine(DataFolders.ConfigPath, Preferences.FileName);

    /// <summary>Makes the preferences read their file again, as a new session would.</summary>
    public void Reopen() => DataFolders.UseHome(Root);

    public void Dispose()
    {
        // Flush first so the next test's home change does not write into a deleted folder.
        Preferences.Save();
        try { Directory.Delete(Root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
