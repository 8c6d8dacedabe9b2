using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;

namespace Ironfield.Engine.Storage;

/// <summary>
/// Where the player's files live. By default the XDG base directories (<c>~/.config/ironfield</c>,
/// <c>~/.local/share/ironfield</c>, <c>~/.local/state/ironfield</c>, each moved by its <c>XDG_*_HOME</c> variable);
/// <see cref="UseHome"/> puts all three under one folder instead (the <c>--home DIR</c> option, and every test).
/// Setting the folders points <see cref="Application.persistentDataPath"/> at the data folder and makes
/// <see cref="Preferences"/> reload from the new config folder.
/// </summary>
public static class DataFolders
{
    const string AppFolder = "ironfield";
    static string? config, data, state;

    /// <summary>Settings: preferences, key bindings.</summary>
    public static string ConfigPath { get { Resolve(); return config!; } }

    /// <summary>The player's own data: saves and their mirrors.</summary>
    public static string DataPath { get { Resolve(); return data!; } }

    /// <summary>What the game keeps for itself: analytics, logs, caches.</summary>
    public static string StatePath { get { Resolve(); return state!; } }

    /// <summary>Puts the config, data and state folders under <paramref name="home"/> (as config/, data/ and state/).</summary>
    public static void UseHome(string home)
    {
        if (string.IsNullOrWhiteSpace(home))
        {
            Log.Warning("Home folder not set: the name is empty; keeping the current data folders");
            return;
        }
        string root = Path.GetFullPath(home);
        Set(Path.Combine(root, "config"), Path.Combine(root, "data"), Path.Combine(root, "state"));
    }

    /// <summary>Goes back to the XDG folders of the user running the game.</summary>
    public static void UseDefault()
    {
        var (c, d, s) = XdgFolders(Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Set(c, d, s);
    }

    /// <summary>The three XDG folders for a user home and environment; relative XDG values are ignored, as XDG asks.</summary>
    internal static (string config, string data, string state) XdgFolders(Func<string, string?> env, string userHome)
    {
        string Base(string variable, string fallback)
        {
            var value = env(variable);
            return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(userHome, fallback);
        }
        return (Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppFolder),
                Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder),
                Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state")), AppFolder));
    }

    static void Resolve()
    {
        if (config is null) UseDefault();
    }

    static void Set(string newConfig, string newData, string newState)
    {
        // Unsaved preferences belong to the folders they were made under.
        Preferences.FoldersChanging();
        config = newConfig;
        data = newData;
        state = newState;
        Application.persistentDataPath = newData;
        foreach (var dir in new[] { newConfig, newData, newState })
        {
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot create the folder {dir}: {e.Message}");
            }
        }
    }
}
