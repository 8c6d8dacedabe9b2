namespace Ironfield.Engine.Animation;

/// <summary>How a first-person weapon moves: how hard it kicks, how it reloads, whether it swings or throws.</summary>
public enum ViewModelStyle
{
    Rifle,
    MachineGun,
    Pistol,
    Sniper,
    Shotgun,
    Launcher,
    Knife,
    Grenade,
    /// <summary>Something placed or used (ammunition kit, charge).</summary>
    Prop,
}
