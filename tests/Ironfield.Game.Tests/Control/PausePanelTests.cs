/*
 * Checks the pause panel: when it takes or frees the cursor, how it halts time and sound, and how
 * its widgets write the control settings. The panel is created on a rig and driven by simulated
 * keys, clicks and the player's spawn and death events. Results are read from static state such as
 * Cursor, Time, AudioListener and ControlSettings.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Control;

public sealed class PausePanelTests : IDisposable
{
    readonly ControlRig rig = new();
    readonly PausePanel pause;

    public PausePanelTests()
    {
        pause = PausePanel.Create();
        rig.Step();
    }

    public void Dispose()
    {
        // The audio listener's values are static and would carry over into later tests.
        AudioListener.volume = 1f;
        AudioListener.pause = false;
        rig.Dispose();
    }

    bool Captured => Cursor.lockState == CursorLockMode.Locked;

    /// <summary>
    /// Press and release get a frame each, so a second tap of the same key counts as a new press.
    /// </summary>
    void TapKey(KeyCode key)
    {
        rig.Press(key);
        rig.Step();
        rig.Release(key);
        rig.Step();
    }

    void Click()
    {
        InputState.SetMousePosition(new Vector2(640, 360));
        InputState.SetMouseButton(0, true);
        rig.Step();
        InputState.SetMouseButton(0, false);
        rig.Step();
    }

    [Fact]
    public void Escape_frees_the_cursor_and_holds_the_game_and_escape_again_takes_the_pointer_back()
    {
        Assert.False(pause.panelCanvas!.enabled);
        // The spawn captures the cursor, which gives Escape something to free.
        EventHelper.DispatchPlayerLocalSpawnEvent();
        Assert.True(Captured);
        Assert.True(GameInput.CanProcessInput);

        TapKey(KeyCode.Escape);
        Assert.True(pause.isOpen);
        Assert.True(pause.panelCanvas.enabled);
        Assert.False(Captured);
        Assert.True(Cursor.visible);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.False(GameInput.CanProcessInput);

        // Frames still run at time scale 0, and pause answers with a free cursor, so the same key
        // can close the panel.
        TapKey(KeyCode.Escape);
        Assert.False(pause.isOpen);
        Assert.False(pause.panelCanvas.enabled);
        Assert.True(Captured);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void A_click_into_the_window_recaptures_only_while_the_player_is_alive_and_not_on_touch_controls()
    {
        // Nobody has spawned yet, so the click must leave the pointer alone.
        Click();
        Assert.False(Captured);

        EventHelper.DispatchPlayerLocalSpawnEvent();
        // Frees the cursor by hand with the panel closed, so the click alone accounts for the
        // recapture.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        Click();
        Assert.True(Captured);

        EventHelper.DispatchPlayerLocalDeathEvent(null);
        Assert.False(Captured);
        Click();
        Assert.False(Captured);

        ControlSettings.touch = true;
        // With touch controls on, neither the spawn nor a click may take the pointer.
        EventHelper.DispatchPlayerLocalSpawnEvent();
        Assert.False(Captured);
        Click();
        Assert.False(Captured);
    }

    [Fact]
    public void The_panel_changes_and_stores_the_control_settings()
    {
        pause.Open();
        Assert.Equal(1f, pause.sensitivitySlider!.value);
        Assert.Equal("1.00", pause.sensitivityValue!.text);

        int changes = 0;
        Action counted = () => changes++;
        EventHelper.onGameSettingsChange += counted;
        try
        {
            pause.sensitivitySlider.value = 2.5f;
            pause.fieldOfViewSlider!.value = 75.4f;
            pause.volumeSlider!.value = 0.25f;
            pause.invertYToggle!.isOn = true;
        }
        finally
        {
            // The event is static, so the handler has to come off even if a widget throws.
            EventHelper.onGameSettingsChange -= counted;
        }

        // One slider feeds both axes.
        Assert.Equal(new Vector2(2.5f, 2.5f), ControlSettings.Sensitivity);
        // 75.4 is stored as whole degrees, matching the label.
        Assert.Equal(75f, ControlSettings.FieldOfView);
        Assert.Equal(0.25f, ControlSettings.Volume);
        Assert.Equal(0.25f, AudioListener.volume);
        Assert.True(ControlSettings.invertYAxis);
        Assert.False(ControlSettings.invertXAxis);
        Assert.Equal("2.50", pause.sensitivityValue.text);
        Assert.Equal("75°", pause.fieldOfViewValue!.text);
        Assert.Equal("25%", pause.volumeValue!.text);
        // Four widgets changed, four notifications: none is missing or raised twice.
        Assert.Equal(4, changes);

        // Values out of range are clamped on the way in.
        ControlSettings.FieldOfView = 170f;
        Assert.Equal(ControlSettings.MaxFieldOfView, ControlSettings.FieldOfView);
    }

    [Fact]
    public void Quitting_to_the_desktop_lets_the_game_go_on_its_way_out()
    {
        pause.Open();
        pause.QuitToDesktop();
        Assert.False(pause.isOpen);
        // Time has to run again at once, while the quit request is looked for after the next step.
        Assert.Equal(1f, Time.timeScale);
        rig.Step();
        Assert.True(rig.Host.Loop.QuitRequested);
    }
}
