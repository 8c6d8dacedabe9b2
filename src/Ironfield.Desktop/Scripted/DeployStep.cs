using Ironfield.Game.Core;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Joins the battle as a player does after the overview flight: waits for the career and spawn page, takes the
/// career, deploys at the team's base, and ends once the soldier stands on the ground and has had a moment to settle.
/// </summary>
internal sealed class DeployStep : DemoStep
{
    /// <summary>The weapon is drawn and the view has come to rest by then.</summary>
    const float SettleSeconds = 1f;

    readonly PlayerClass career;
    readonly Action<bool> pageShown;
    bool pageOpen, deployed, hooked;
    float landedAt = -1f;

    public DeployStep(PlayerClass career)
    {
        this.career = career;
        pageShown = show => pageOpen = show;
    }

    public override string Describe() => !pageOpen && !deployed
        ? "wait for the career page after the overview flight"
        : $"deploy as {career} and land";

    public override bool Play(ScriptedInput hands, float elapsed)
    {
        if (!hooked)
        {
            EventHelper.onSetRespawnSelectPage += pageShown;
            hooked = true;
        }
        var manager = GameManager.Instance;
        if (!deployed)
        {
            if (!pageOpen || manager is null) return false;
            manager.LocalPlayerClass = career;
            manager.LocalPlayerSpawnPointSelect = null;
            deployed = manager.SpawnPlayerSelect();
            if (!deployed) Failure = "the team has no spawn point to deploy at";
            return false;
        }
        if (DemoWorld.LocalPlayer is null) return false;
        if (landedAt < 0f) landedAt = elapsed;
        return elapsed - landedAt >= SettleSeconds;
    }

    public override void End()
    {
        if (hooked) EventHelper.onSetRespawnSelectPage -= pageShown;
        hooked = false;
    }
}
