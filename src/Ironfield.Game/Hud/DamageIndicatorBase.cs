using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Hud;

/// <summary>The arrow round the middle of the screen that points to where the last hit on the local player came from.</summary>
public abstract class DamageIndicatorBase : Behaviour
{
    static DamageIndicatorBase? _instance;

    /// <summary>The stored indicator, or the first one in the loaded scenes; never creates one.</summary>
    public static DamageIndicatorBase? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<DamageIndicatorBase>();
            return _instance;
        }
    }

    protected override void Awake() => _instance = this;

    /// <summary>A hit from <paramref name="direction"/>, a world position; the zero vector is ignored.</summary>
    public abstract void SetHit(Vector3 direction);

    /// <summary>One frame of turning and fading, driven by the player's panel.</summary>
    public abstract void UpdateIndicator();
}
