using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Core;

/// <summary>
/// What the match flow asks of subsystems that live outside the battle frame: analytics, ads, the client
/// configuration, the profile, the audio manager, the crosshair, name plates, the game cameras and the conquest score.
/// Each subsystem plugs its entry in when it comes up; an entry left empty does the quiet offline thing (nothing is
/// reported, no ad shows, nothing is recorded), so a bare battle scene still runs from start to game over.
/// </summary>
public static class MatchServices
{
    /// <summary>The client configuration's default loop-ad period: long enough that no loop ad ever shows.</summary>
    public const int DefaultLoopTime = 120000;

    /// <summary>The client configuration's default ad kind for the loop ad (full-screen video).</summary>
    public const int DefaultEnableLoopAD = 2;

    /// <summary>The profile name used when no profile is plugged in.</summary>
    public const string DefaultProfileName = "Player";

    /// <summary>Analytics: takes an event name.</summary>
    public static Action<string>? reportEvent;

    /// <summary>Client configuration: seconds of match time between two loop ads.</summary>
    public static Func<int>? loopTime;

    /// <summary>Client configuration: the ad kind of the loop ad.</summary>
    public static Func<int>? enableLoopAD;

    /// <summary>Ad placements: show an ad of the given kind, with no callbacks.</summary>
    public static Action<int>? showAd;

    /// <summary>Settings store: record a finished match (win, kills, assists, deaths). Empty while no store exists.</summary>
    public static Action<bool, int, int, int>? recordGameOver;

    /// <summary>Profile: the player's name for a fresh local player.</summary>
    public static Func<string>? profileName;

    /// <summary>Audio manager: the explosion played when the scene is ready.</summary>
    public static Action? playBombSound;

    /// <summary>Audio manager: the rush played when the local player spawns.</summary>
    public static Action? playRushSound;

    /// <summary>Crosshair: show (true) or hide (false).</summary>
    public static Action<bool>? setCrosshairVisible;

    /// <summary>Game cameras: the camera that renders before play for a team.</summary>
    public static Func<Team, Camera?>? cameraForTeam;

    /// <summary>Conquest score: add points to a team.</summary>
    public static Action<Team, int>? addConquestScore;

    /// <summary>
    /// Name plates draw nothing while this is set: during the opening flight and the end of a respawn wait, until the
    /// local player is placed.
    /// </summary>
    public static bool BlockNamePlates;

    public static int LoopTime => loopTime is null ? DefaultLoopTime : loopTime();

    public static int EnableLoopAD => enableLoopAD is null ? DefaultEnableLoopAD : enableLoopAD();

    public static string ProfileName => profileName is null ? DefaultProfileName : profileName();

    public static void Report(string eventName) => reportEvent?.Invoke(eventName);

    /// <summary>Empties every entry and clears the name-plate block, as before any subsystem plugged in.</summary>
    public static void Reset()
    {
        reportEvent = null;
        loopTime = null;
        enableLoopAD = null;
        showAd = null;
        recordGameOver = null;
        profileName = null;
        playBombSound = null;
        playRushSound = null;
        setCrosshairVisible = null;
        cameraForTeam = null;
        addConquestScore = null;
        BlockNamePlates = false;
    }
}
