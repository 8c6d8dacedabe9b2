namespace Ironfield.Engine.Platform;

/// <summary>Facts about the running application and the request to quit.</summary>
public static class Application
{
    internal static bool quitRequested;

    /// <summary>The package identifier, used in storage paths.</summary>
    public static string identifier { get; set; } = "com.ironfield.game";

    public static string productName => "Ironfield";

    public static string version { get; set; } = "1.0.0";

    public static bool isPlaying => true;

    /// <summary>Where the player's files live (the data folder).</summary>
    public static string persistentDataPath { get; set; } = "";

    /// <summary>Frame-rate cap asked for by the game; the desktop host honours it, -1 means no cap.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>False while the window is in the background.</summary>
    public static bool isFocused { get; set; } = true;

    public static void Quit() => quitRequested = true;

    /// <summary>Forgets what the previous run asked for; configuration (identifier, paths, version) stays.</summary>
    internal static void Reset()
    {
        quitRequested = false;
        targetFrameRate = -1;
        isFocused = true;
    }
}
