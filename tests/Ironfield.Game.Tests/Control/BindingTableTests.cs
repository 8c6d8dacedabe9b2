/*
 * Covers the life of the key binding table: the authored one from the resources, the player's copy
 * in the preferences, and the lookups GameInput makes through InputData. Every test gets a fresh
 * ControlRig, and so its own run and preferences folder. Stored text has to be in place before the
 * run first asks for input, because the table is read then and kept for the run; NewRun makes the
 * next lookup read it again.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Storage;
using Ironfield.Game.Control;

namespace Ironfield.Game.Tests.Control;

public sealed class BindingTableTests : IDisposable
{
    /// <summary>
    /// The preferences entry that holds the saved table; the warning about an unreadable table
    /// quotes it too.
    /// </summary>
    const string Key = "fps.input.bindings.1";
    readonly ControlRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1, \"ButtonMap\": [{\"KeyName\": \"Fire\", \"PrimaryKey\": \"Banana\"}]}")]
    [InlineData("{\"version\": 7, \"ButtonMap\": []}")]
    [InlineData("{\"version\": 1}")]
    public void A_stored_table_that_cannot_be_read_is_logged_and_the_authored_one_is_used(string stored)
    {
        Preferences.SetString(Key, stored);
        // Capturing starts before the first input is asked for, because the warning is written
        // while the table loads.
        using var log = Log.Capture();

        rig.CaptureCursor();
        rig.Press(KeyCode.Mouse0);
        rig.Step();

        // Mouse0 is the authored key for Fire, so an answer here shows that the authored table
        // took over from the unreadable one.
        Assert.True(GameInput.Fire(GameInputType.Down));
        Assert.Contains(log.Warnings, w => w.Contains("stored key bindings (" + Key + ") cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Saved_bindings_keep_key_names_and_a_version_and_come_back_in_the_next_run()
    {
        var data = InputData.Instance!;
        Assert.True(data.IsCached("Fire"));
        data.cachedKeys["Fire"].PrimaryKey = KeyCode.K;
        // Jump goes into the cache by hand as the very object the mapped table holds, so the
        // change to its alternative key below reaches the table that is saved.
        data.cachedKeys["Jump"] = data.mappedInstance!.ButtonMap.Find(b => b.KeyName == "Jump")!;
        data.cachedKeys["Jump"].AlternativeKey = KeyCode.Mouse3;
        data.SaveMappedInstance();

        string stored = Preferences.GetString(Key);
        Assert.Contains("\"version\":1", stored);
        Assert.Contains("\"PrimaryKey\":\"K\"", stored);
        Assert.Contains("\"AlternativeKey\":\"Mouse3\"", stored);
        // The pad button was not touched above, so finding it shows that the whole binding is
        // written and not only what changed.
        Assert.Contains("\"PadButton\":\"RightTrigger\"", stored);

        // A new run reads the table again from the preferences.
        rig.NewRun();
        rig.CaptureCursor();
        Assert.Equal("K", InputData.Instance!.GetButtonName("Fire"));
        rig.Press(KeyCode.Mouse0);
        // The rebinding replaced Mouse0, so holding the old key must do nothing. K and Mouse3 are
        // then pressed on top of it.
        Assert.False(rig.Frame(() => GameInput.Fire(GameInputType.Hold)));
        rig.Press(KeyCode.K);
        rig.Press(KeyCode.Mouse3);
        rig.Step();
        Assert.True(GameInput.Fire(GameInputType.Hold));
        Assert.True(GameInput.Jump(GameInputType.Hold));
    }

    [Fact]
    public void A_stored_table_written_before_an_action_existed_still_answers_for_it_from_the_authored_table()
    {
        // Only Fire is stored here. Reload is missing from the text, so its R can come from
        // nowhere but the authored table.
        Preferences.SetString(Key, "{\"version\":1,\"ButtonMap\":[{\"KeyName\":\"Fire\",\"PrimaryKey\":\"Return\"}]}");
        rig.CaptureCursor();
        rig.Press(KeyCode.Return);
        rig.Press(KeyCode.R);
        rig.Step();
        Assert.True(GameInput.Fire(GameInputType.Hold));
        Assert.True(GameInput.Reload(GameInputType.Hold));
    }

    [Fact]
    public void Reverting_drops_unsaved_changes_even_for_actions_already_asked_about()
    {
        var data = InputData.Instance!;
        // Asking first brings Reload into the cache, so the revert has to undo a change made on a
        // cached entry.
        Assert.True(data.IsCached("Reload"));
        data.cachedKeys["Reload"].PrimaryKey = KeyCode.T;
        data.RevertMappedInstance();
        Assert.Equal("R", data.GetButtonName("Reload"));
    }

    [Fact]
    public void A_broken_authored_table_is_logged_and_leaves_only_the_touch_path()
    {
        string root = Directory.CreateTempSubdirectory("ironfield-data-").FullName;
        string original = Resources.Root;
        try
        {
            File.WriteAllText(Path.Combine(root, "InputManager.json"), "{ \"Mapped\": { \"mapped\": { \"ButtonMap\": [ { \"Description\": \"no name\" } ] } } }");
            // The resources root is static and outlives the test, so the finally block puts it
            // back even when an assertion throws.
            Resources.Root = root;
            // A new run is needed after the root has changed, so that the next use of InputData
            // reads the broken file.
            rig.NewRun(3);
            using var log = Log.Capture();
            // This first access triggers the load. It yields null on failure, and the error
            // asserted below is logged on the way.
            Assert.Null(InputData.Instance);
            Assert.Contains(log.Errors, e => e.Contains("InputManager.json cannot be read (action 0 has no \"KeyName\")", StringComparison.Ordinal));
            Assert.Equal(InputType.Mobile, GameInput.input);
            Assert.False(GameInput.Fire(GameInputType.Hold));
        }
        finally
        {
            Resources.Root = original;
        }
    }
}
