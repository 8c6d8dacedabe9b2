using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>
/// Where the game's authored text comes from: <c>Data/&lt;name&gt;.txt</c> or <c>Data/&lt;name&gt;.json</c> beside the
/// game's assemblies. The engine's resource store reads the same folder by the same names; once the game moves onto
/// it, <see cref="LoadText"/> becomes <c>Resources.Load&lt;TextAsset&gt;(name)?.text</c> and <see cref="Root"/> goes.
/// The text is read whole and parsed by the caller, so a broken field costs that field rather than the whole file.
/// </summary>
internal static class GameDataStore
{
    static readonly string[] extensions = { ".txt", ".json" };

    /// <summary>The Data folder. Tests point it at a folder of their own.</summary>
    internal static string Root = Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>The text of the named resource, or none when there is no such file or it cannot be read.</summary>
    public static string? LoadText(string name)
    {
        foreach (var ext in extensions)
        {
            string path = Path.Combine(Root, name + ext);
            if (!File.Exists(path)) continue;
            try
            {
                return File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot read {path}: {e.Message}");
                return null;
            }
        }
        return null;
    }
}
