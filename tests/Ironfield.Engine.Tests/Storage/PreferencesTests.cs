/*
 * Exercises the preference store against real files in a temporary home that each test gets for
 * itself. Most tests set values, save, and call home.Reopen() so that the next read has to come
 * from disk rather than memory. The rest check when automatic saves happen and how the store copes
 * with failed writes, leftover temporary files and damaged content.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Storage;

namespace Ironfield.Engine.Tests.Storage;

public class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so this field gives each one an empty
    /// store.
    /// </summary>
    readonly TempHome home = new();

    public void Dispose() => home.Dispose();

    [Fact]
    public void Values_of_every_type_survive_a_new_session()
    {
        // These are the awkward values: the lowest int, an empty key, a fraction with no exact
        // binary form, and floats for which JSON has no number literal.
        Preferences.SetInt("min", int.MinValue);
        Preferences.SetInt("", 5);
        Preferences.SetFloat("tenth", 0.1f);
        Preferences.SetFloat("nan", float.NaN);
        Preferences.SetFloat("cold", float.NegativeInfinity);
        Preferences.SetString("name", "Ada \"the\" Lovelace\n李");
        Preferences.SetString("blank", "");
        Preferences.Save();
        home.Reopen();

        Assert.Equal(int.MinValue, Preferences.GetInt("min"));
        Assert.Equal(5, Preferences.GetInt(""));
        Assert.Equal(0.1f, Preferences.GetFloat("tenth"));
        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, Preferences.GetFloat("cold"));
        Assert.Equal("Ada \"the\" Lovelace\n李", Preferences.GetString("name"));
        // The default differs from the stored value, so this tells a saved empty string from a
        // missing key.
        Assert.Equal("", Preferences.GetString("blank", "unset"));
    }

    [Fact]
    public void A_key_holds_one_type_and_other_types_read_as_the_default()
    {
        // The text "5" would parse as a number, yet the int and float reads give their defaults:
        // values are not converted between types.
        Preferences.SetString("k", "5");
        Assert.Equal(7, Preferences.GetInt("k", 7));
        Assert.Equal(1.5f, Preferences.GetFloat("k", 1.5f));
        Assert.True(Preferences.HasKey("k"));

        // Setting another type replaces the old entry, so the string read now falls back to "d".
        Preferences.SetInt("k", 3);
        Assert.Equal("d", Preferences.GetString("k", "d"));
        Assert.Equal(3, Preferences.GetInt("k"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_save()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.SetInt("c", 3);
        Preferences.Save();
        // The key is already on disk here, so the second save has to remove it from the file, not
        // merely skip it.
        Preferences.DeleteKey("a");
        Preferences.Save();
        home.Reopen();
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(2, Preferences.GetInt("b"));

        Preferences.DeleteAll();
        Preferences.Save();
        home.Reopen();
        Assert.False(Preferences.HasKey("b") || Preferences.HasKey("c"));
    }

    [Fact]
    public void Changes_are_written_at_the_end_of_the_frame_once_they_are_half_a_second_old()
    {
        var host = new HeadlessHost();
        Preferences.SetInt("sensitivity", 4);
        // The two runs straddle the delay: the first stops 0.05 s short of it, the second ends
        // 0.05 s past it.
        host.RunFor(Preferences.AutoSaveDelay - 0.05f);
        Assert.False(File.Exists(home.PreferencesFile));

        host.RunFor(0.1f);
        Assert.Contains("\"sensitivity\": 4", File.ReadAllText(home.PreferencesFile));
    }

    [Fact]
    public void Asking_to_quit_writes_changes_in_that_frame()
    {
        var host = new HeadlessHost();
        Preferences.SetFloat("fov", 70f);
        Application.Quit();
        // A single frame is far shorter than the autosave delay, so the file can exist only
        // because of the quit request.
        host.Step();
        Assert.True(File.Exists(home.PreferencesFile));
    }

    [Fact]
    public void A_write_interrupted_midway_keeps_the_previous_file()
    {
        Preferences.SetInt("kills", 10);
        Preferences.Save();
        string before = File.ReadAllText(home.PreferencesFile);

        Preferences.SetInt("kills", 11);
        using var log = Log.Capture();
        // The hook is static and would make later saves fail too, hence the reset in finally. Save
        // must log the exception rather than let it out, or the test would end here.
        Preferences.writeInterruption = () => throw new IOException("disk pulled");
        try { Preferences.Save(); }
        finally { Preferences.writeInterruption = null; }

        Assert.Contains(log.Errors, e => e.Contains("disk pulled"));
        Assert.Equal(before, File.ReadAllText(home.PreferencesFile));
        Assert.False(File.Exists(home.PreferencesFile + ".tmp"));

        // The change is still pending and the next save writes it.
        Preferences.Save();
        home.Reopen();
        Assert.Equal(11, Preferences.GetInt("kills"));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_is_ignored_and_replaced()
    {
        Preferences.SetInt("wins", 3);
        Preferences.Save();
        // The leftover is cut off mid-object and holds a different number, so reading it would
        // show up as 9 or as damage.
        File.WriteAllText(home.PreferencesFile + ".tmp", "{\"ints\": {\"wins\": 9");
        home.Reopen();
        Assert.Equal(3, Preferences.GetInt("wins"));

        Preferences.SetInt("wins", 4);
        Preferences.Save();
        Assert.False(File.Exists(home.PreferencesFile + ".tmp"));
        home.Reopen();
        Assert.Equal(4, Preferences.GetInt("wins"));
    }

    /// <summary>
    /// The rows cover cut-off JSON, an empty file, a root that is not an object, and values of the
    /// wrong kind, including a fraction among the ints.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"one\"}}")]
    [InlineData("{\"floats\": {\"a\": \"fast\"}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    public void A_damaged_file_is_kept_aside_and_a_clean_store_starts(string damaged)
    {
        Directory.CreateDirectory(DataFolders.ConfigPath);
        File.WriteAllText(home.PreferencesFile, damaged);
        home.Reopen();

        using var log = Log.Capture();
        // The capture starts after Reopen and still sees the warning, so the file is read on first
        // access, not when the home is set.
        Assert.False(Preferences.HasKey("a"));
        Assert.Contains(log.Warnings, w => w.Contains(home.PreferencesFile) && w.Contains("damaged"));
        Assert.Equal(damaged, File.ReadAllText(home.PreferencesFile + ".bak"));
        // The damaged file is moved rather than copied, which leaves the name free for the next
        // save.
        Assert.False(File.Exists(home.PreferencesFile));

        Preferences.SetInt("a", 2);
        Preferences.Save();
        home.Reopen();
        Assert.Equal(2, Preferences.GetInt("a"));
    }
}
