using System.Numerics;
using Ironfield.Engine.Platform;
using Ironfield.Game.Core;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// The demo scripts by name. Each is a short timeline that a person could play with the keyboard and mouse (or a
/// finger on the touch controls) and ends in the pose its screenshot is meant to catch.
/// </summary>
internal static class DemoScripts
{
    /// <summary>A tap: long enough for any frame rate to see the press and the release as separate frames.</summary>
    const float Tap = 0.15f;

    /// <summary>Range at which the fighting scripts take on an enemy; the firing one goes closer, for a bigger target.</summary>
    const float FightRange = 70f, CloseRange = 50f;

    const int Players = 60, BigBattle = 120;

    static readonly DemoScript[] all =
    {
        new("walk", "deploy, walk forward, turn and stand", Players, false, () => new DemoStep[]
        {
            new DeployStep(PlayerClass.Assault),
            new FaceFlagStep(),
            new HoldStep(1.5f, KeyCode.W),
            new HoldStep(1.2f, new Vector2(220f, 0f), KeyCode.W),
            new HoldStep(0.8f),
        }),
        new("crouch", "deploy, crouch and walk crouched", Players, false, () => new DemoStep[]
        {
            new DeployStep(PlayerClass.Assault),
            new FaceFlagStep(),
            new HoldStep(Tap, KeyCode.C),
            new HoldStep(1.2f, KeyCode.W),
            new HoldStep(0.8f),
        }),
        new("prone", "deploy, go prone and crawl", Players, false, () => new DemoStep[]
        {
            new DeployStep(PlayerClass.Assault),
            new FaceFlagStep(),
            new HoldStep(Tap, KeyCode.Z),
            new HoldStep(1f),
            new HoldStep(1f, KeyCode.W),
            new HoldStep(0.6f),
        }),
        new("aim", "deploy with a rifle and aim down the sights", Players, false, () => new DemoStep[]
        {
            new DeployStep(PlayerClass.Assault),
            new FaceFlagStep(),
            new HoldStep(1.2f, KeyCode.Mouse1),
        }),
        new("scope", "deploy as recon and look through the sniper scope", Players, false, () => new DemoStep[]
        {
            new DeployStep(PlayerClass.Recon),
            new FaceFlagStep(),
            new HoldStep(1.5f, KeyCode.Mouse1),
        }),
        new("touch", "deploy with the touch controls and walk with the on-screen stick", Players, true, () => new DemoStep[]
        {
            new DeployStep(PlayerClass.Assault),
            new TouchStickStep(1.5f, new Vector2(0.25f, 0.8f)),
        }),
        new("fire", "deploy, sprint to the nearest flag and fire a rifle at the first enemy in sight over open ground; the picture catches a muzzle flash", Players, false, () => new DemoStep[]
        {
            new DeployStep(PlayerClass.Assault),
            new AdvanceStep(CloseRange) { OpenGround = true },
            new EngageStep(0.6f, CloseRange, aimed: false, untilHit: false) { OpenGround = true },
        }),
        new("scoreboard", "fight at the nearest flag and hold the scoreboard key", Players, false, () => new DemoStep[]
        {
            new DeployStep(PlayerClass.Assault),
            new AdvanceStep(FightRange),
            new EngageStep(1f, FightRange, aimed: false, untilHit: false),
            new EngageStep(0.8f, FightRange, aimed: false, untilHit: false, KeyCode.Tab),
        }),
        new("hud", "fight at the nearest flag until the hit marker and kill feed show", Players, false, () => new DemoStep[]
        {
            new DeployStep(PlayerClass.Assault),
            new AdvanceStep(FightRange),
            new EngageStep(1f, FightRange, aimed: false, untilHit: true),
        }),
        new("flag", "a big battle: watch both teams fight over a flag", BigBattle, false, () => new DemoStep[]
        {
            new WatchFlagStep(4, 2f),
        }),
    };

    /// <summary>Every demo's name, in the order listed.</summary>
    public static IEnumerable<string> Names => all.Select(s => s.Name);

    /// <summary>The demo of that name (any letter case), or none.</summary>
    public static DemoScript? Find(string name) =>
        Array.Find(all, s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}
