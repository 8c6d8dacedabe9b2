/*
 * Checks where the engine puts its config, data and state folders. The XDG rules are tested as a
 * pure function of a lookup and a home path, so the real environment is not touched. The other
 * tests switch the process-wide home through TempHome and look at the paths and preferences that
 * follow from it.
 */
using Ironfield.Engine.Platform;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Tests.Storage;

public class DataFoldersTests
{
    /// <summary>
    /// The third row mixes the fallbacks: a relative path, an empty string and an unset variable
    /// each give the default below the home folder.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "/home/p/.config/ironfield", "/home/p/.local/share/ironfield", "/home/p/.local/state/ironfield")]
    [InlineData("/x/cfg", "/x/dat", "/x/st", "/x/cfg/ironfield", "/x/dat/ironfield", "/x/st/ironfield")]
    [InlineData("relative/cfg", "", null, "/home/p/.config/ironfield", "/home/p/.local/share/ironfield", "/home/p/.local/state/ironfield")]
    public void Xdg_variables_move_the_folders_when_absolute(string? cfg, string? dat, string? st,
        string config, string data, string state)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = cfg, ["XDG_DATA_HOME"] = dat, ["XDG_STATE_HOME"] = st };
        var folders = DataFolders.XdgFolders(v => env.GetValueOrDefault(v), "/home/p");
        Assert.Equal((config, data, state), folders);
    }

    [Fact]
    public void Home_holds_all_three_folders_and_the_persistent_data_path()
    {
        using var home = new TempHome();
        Assert.Equal(Path.Combine(home.Root, "config"), DataFolders.ConfigPath);
        Assert.Equal(Path.Combine(home.Root, "data"), DataFolders.DataPath);
        Assert.Equal(Path.Combine(home.Root, "state"), DataFolders.StatePath);
        Assert.Equal(DataFolders.DataPath, Application.persistentDataPath);
        Assert.True(Directory.Exists(DataFolders.ConfigPath) && Directory.Exists(DataFolders.DataPath) && Directory.Exists(DataFolders.StatePath));
    }

    [Fact]
    public void Preferences_follow_the_home_and_unsaved_changes_stay_with_the_old_one()
    {
        using var a = new TempHome();
        Preferences.SetInt("volume", 7);
        // The inner home must be disposed before a.Reopen(), because its Dispose saves to
        // whichever home is current.
        using (var b = new TempHome())
        {
            Assert.False(Preferences.HasKey("volume"));
            Preferences.SetInt("volume", 2);
        }
        a.Reopen();
        // Save was not called for the 7, so switching homes must have written it to the first one.
        Assert.Equal(7, Preferences.GetInt("volume"));
    }
}
