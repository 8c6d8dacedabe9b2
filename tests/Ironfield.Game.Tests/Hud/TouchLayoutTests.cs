/*
 * Builds the HUD together with the touch controls at two screen sizes and checks each button and
 * joystick against each listed panel for overlap. Touch mode and screen size are static, so the
 * test sets them before anything is built and restores them afterwards, even on failure.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;
using Ironfield.Game.Control;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class TouchLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void NoTouchControlCoversAHudPanel(int width, int height)
    {
        bool touchBefore = ControlSettings.touch;
        int widthBefore = Screen.width, heightBefore = Screen.height;
        using var scene = new HudScene(build: false);
        try
        {
            ControlSettings.touch = true;
            Screen.SetSize(width, height);
            // The controls are created first because the HUD builder takes them as an argument.
            var touch = TouchControls.Create();
            scene.Hud = HudBuilder.Create(null, touch);
            scene.Run(0.1f);

            var hud = scene.Hud.transform;
            var panels = new List<(string name, Rect box)>();
            // These panels are found by object name, so renaming one in the builder breaks the
            // lookup here.
            foreach (var name in new[] { "PlayerInforPage", "EquippedWeapon", "WeaponLoadout", "KillFeedUI", "ScoreBar" })
                panels.Add((name, RectTransformUtility.ScreenBounds(hud.FindDeep(name)!.gameObject.GetComponent<RectTransform>()!)));
            panels.Add(("MiniMap", RectTransformUtility.ScreenBounds(hud.gameObject.GetComponentsInChildren<MiniMap>(true)[0].gameObject.GetComponent<RectTransform>()!)));

            // Every control, shown or waiting to be (a vehicle's, the skill's), must keep clear of every panel.
            var controls = new List<RectTransform>();
            // Passing true includes inactive objects, which is how controls not yet on show are
            // covered.
            foreach (var b in touch.gameObject.GetComponentsInChildren<UIButton>(true)) controls.Add(b.gameObject.GetComponent<RectTransform>()!);
            foreach (var j in touch.gameObject.GetComponentsInChildren<UIJoystick>(true)) controls.Add(j.gameObject.GetComponent<RectTransform>()!);
            // Guards the loops below: if the search found few or no controls, they would pass
            // without having compared much.
            Assert.True(controls.Count > 15);
            foreach (var control in controls)
            {
                var box = RectTransformUtility.ScreenBounds(control);
                foreach (var (name, panel) in panels)
                    Assert.False(box.Overlaps(panel), $"{control.gameObject.name} at {box} covers {name} at {panel}");
            }
        }
        finally
        {
            ControlSettings.touch = touchBefore;
            Screen.SetSize(widthBefore, heightBefore);
        }
    }
}
