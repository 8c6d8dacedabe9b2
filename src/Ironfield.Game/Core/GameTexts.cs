/*
 * Holds the game's display strings as compile-time constants, plus one array of bot names that is
 * loaded on demand. The constants need no set-up: a caller shows one as it stands or, where it has
 * numbered placeholders, fills it with `string.Format` first. The first read of `RandomNames` runs
 * `LoadRandomNames`, which loads the text asset, passes it through a `DataValidator`, logs the
 * problems found and returns the names. That array is then kept in a static field and handed to
 * later readers, so they share one instance, and a change to an element is seen by all of them.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Game.Content;

namespace Ironfield.Game.Core;

/// <summary>
/// The display texts of the game. The ones with <c>{0}</c> are format strings; the markup (<c>&lt;b&gt;</c>,
/// <c>&lt;color&gt;</c>, <c>&lt;size&gt;</c>) is for the UI's rich text. Bot names are authored in <c>Data/BotNames.txt</c>.
/// </summary>
public static class GameTexts
{
    public const string JoinedInMatch = "Enter Game";
    public const string LeftOfMatch = "Exit Game";
    public const string CommittedSuicide = "Has committed suicide";
    public const string DeathByFall = "Death by Fall";
    /// <summary>
    /// The brackets are part of the text, so the caller passes the bare value: 12 gives
    /// "Searching...(12)".
    /// </summary>
    public const string StartingMatch = "Searching...({0})";
    public const string MatchSuccess = "Game found <b>({0})</b>";
    public const string MatchWin = "Victory!";
    public const string MatchLose = "Fail!";
    /// <summary>
    /// Has no placeholder, so an amount has to be joined on after the plus sign; `string.Format`
    /// would drop it without an error.
    /// </summary>
    public const string LevelEx = "EXP +";
    public const string PrestigeEx = "Prestige +";
    public const string North = "North";
    public const string NorthEast = "Northeast";
    public const string East = "East";
    public const string SouthEast = "Southeast";
    public const string South = "South";
    public const string SouthWest = "Southwest";
    public const string West = "West";
    public const string NorthWest = "Northwest";

    /// <summary>
    /// Null until the first read of `RandomNames`. An empty array is not null, so it would be kept
    /// too and the load not tried again.
    /// </summary>
    static string[]? randomNames;

    /// <summary>Names for bots, one per bot in a match; read once from <c>Data/BotNames.txt</c>, faults logged.</summary>
    public static string[] RandomNames => randomNames ??= LoadRandomNames();

    // The rest of the table; no screen of this game shows these.
    public const string Players = "Players";
    public const string TDM = "Team Death Match";
    public const string FFA = "Free For All";
    public const string CTF = "Capture The Flag";
    public const string SND = "Search And Destroy";
    public const string CP = "Cover Point";
    public const string GR = "Gun Race";
    public const string LSM = "Last Man Standing";
    public const string ELIM = "Elimination";
    public const string KC = "Kill Confirmed";
    public const string PickUpMedicalKit = "Pick up medical kit";
    public const string PickUpAmmoKit = "Pick up Ammo";
    /// <summary>
    /// The placeholders stand out of order: argument 0 is the coloured name at the end and argument
    /// 1 is what to press. Arguments "Rifle" and "E" give "Press E for pick up Rifle".
    /// </summary>
    public const string PickUpWeapon = "Press {1} for pick up <color=#70ABFF>{0}</color>";
    public const string PickUpWeaponEquipped = "<color=#70ABFF>{0}</color> is already equipped.";
    public const string Touch = "Touch";
    public const string OutOfAmmo = "Out of ammo";
    public const string Reload = "Reload";
    public const string LowAmmo = "Low Ammo";
    public const string OpenDoor = "Open door";
    public const string CloseDoor = "Close door";
    public const string JumpOffLadder = "Jump off of ladder";
    public const string TryAgain = "Try again";
    public const string Ok = "Ok";
    public const string PlayerStart = "PLAYER STAR:\n<size=8><color=black>{0}</color></size>";
    public const string Killed = "Killed";
    public const string HeadShot = "HeadShot!";
    public const string KilledEnemy = "Killed Enemy";
    public const string Assist = "Assist";
    public const string HeatShotBonus = "HeadShot Bonus";
    /// <summary>
    /// The trailing space separates the words from whatever is joined on after them.
    /// </summary>
    public const string JoinIn = "Join in ";
    /// <summary>
    /// Takes three arguments, and `string.Format` throws if fewer are passed. "Ann", 3 and 10 give
    /// "Ann | 3/10" on the second line.
    /// </summary>
    public const string GRPlayerWinning = "PLAYER WINNING:\n<size=10><color=black>{0} | {1}/{2}</color></size>";
    public const string NoLimit = "No Limit";
    public const string Spectating = "Spectating";
    public const string KillingInAction = "KILLED IN ACTION";
    /// <summary>
    /// The size tag closes before the "s", so only the number is enlarged, while the red covers
    /// both.
    /// </summary>
    public const string KillZoneMessage = "Return to the battlefield in\n<color=red><size=25>{0}</size>s</color>";
    public const string ServerMesagge = "[Server]";
    public const string OpenChatStart = "[Server]: Press 'T' or 'Y' for open chat box";
    public const string NoOneWonName = "No One";
    public const string AFKWarning = "You are AFK, you will be kicked in: {0}";
    public const string FinalOneMatch = "Return to Lobby in";
    public const string FinalRounds = "Next Round in";
    public const string FinalWinner = "Won this round!";
    public const string NoRoomsCreated = "THERE ARE NOT ROOMS CREATED YET, CREATE ONE TO PLAY.";
    public const string Spectators = "<b>{0}</b> SPECTATORS";
    public const string WaitingPlayers = "WAITING FOR PLAYERS <b>{0} OF {1}</b>";
    public const string RespawnIn = "RESPAWN IN: {0}";
    public const string LoadingLocalContent = "LOADING LOCAL GAME CONTENT...";
    public const string ConnectingToGameServer = "CONNECTING TO THE SERVER...";
    public const string DisconnectCause = "<size=25><b>OPPS!</b></size>\nCOULD NOT CONNECT TO THE SERVER.\nCAUSE: {0}";
    public const string StartingOfflineRoom = "STARTING OFFLINE ROOM...";
    public const string MatchFail = "TimeOut";
    public const string QuitGameConfirmation = "<b>Quit game?</b>\n\nAre you sure you want to quit the game?";
    public const string WaitingTeamBalance = "Waiting for balance team players";
    public const string AnotherSessionOpen = "Your account has connected from another game session.";
    public const string FinishingUp = "FINISHING UP...";
    public const string VerifyingSession = "VERIFYING PLAYER SESSION...";
    public const string ChangeRegionAsk = "Change server region?";
    public const string LeaveMatchWarning = "ARE YOU SURE TO LEAVE THE MATCH?";
    public const string CaptureTheFlag = "Has capture Flag";
    public const string ObtainedFlag = "Obtained at the {0} flag";
    public const string CoverPointTime = "TAKING POINT IN: <b>{0}</b>";
    public const string FireTypeAuto = "AUTO";
    public const string FireTypeSemi = "SEMI";
    public const string FireTypeSingle = "SINGLE";
    /// <summary>
    /// An array can't be a `const`, hence `static readonly`, which fixes the reference but not the
    /// elements. Index 0 is "Disable", 1 "Enable" and 2 "Force Enable".
    /// </summary>
    public static readonly string[] AntiStropicOptions = { "Disable", "Enable", "Force Enable" };
    public const string RoomsCreated = "<b>ROOMS CREATED:</b> {0}";
    public const string PlayersOnline = "<b>PLAYERS ONLINE:</b> {0}";
    public const string PlayersPlaying = "<b>PLAYERS PLAYING:</b> {0}";
    public const string PlayersInLobby = "<b>PLAYERS IN LOBBY:</b> {0}";
    public const string KickConfirmation = "{0} HAS BEEN KICKED!";
    public const string KickFailed = "{0} HAS NOT BEEN KICKED!";
    public const string VoteBy = "VOTE BY: {0}";
    public const string KickQuestion = "KICK '{0}'?";
    public const string YouVote = "YOU VOTE {0}";
    public const string LeaveRoomConfirmation = "Are you sure to leave this room?";
    public const string EnterAsSpectator = "Are you sure to enter as spectator?";
    public const string Kills = "Kills";
    public const string Deaths = "Deaths";
    public const string Score = "Score";
    public const string TimePlayed = "Time Played";
    /// <summary>
    /// The plus sign is already in the text, so the number goes in unsigned: 50 gives "Win Match:
    /// +50".
    /// </summary>
    public const string WinMatch = "Win Match: +{0}";
    public const string TotalScore = "Total Score";
    public const string ThirdView = "Third";
    public const string FirstView = "First";

    static string[] LoadRandomNames()
    {
        var problems = new List<DataProblem>();
        // The asset is loaded by name without extension; "BotNames.txt" is only passed to the
        // validator. If no asset is found, `?.` hands null to `CheckBotNames` instead of throwing
        // here.
        var names = new DataValidator("BotNames.txt", problems).CheckBotNames(Resources.Load<TextAsset>("BotNames")?.text);
        // Runs after the check, since the list starts empty. Logging doesn't stop the load: the
        // names are returned even when problems were found.
        foreach (var p in problems) Log.Error(p.ToString());
        return names;
    }
}
