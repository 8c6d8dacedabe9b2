using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Tweening;
using Ironfield.Game.Core;

namespace Ironfield.Game.Combat;

/// <summary>
/// The camera the match flies between the map overview and a spawn point while the local player is not alive.
/// </summary>
public abstract class KillCamBase : Behaviour
{
    protected static KillCamBase? _killcam;

    /// <summary>The stored kill camera, or else the match manager's authored one.</summary>
    public static KillCamBase? Instance
    {
        get
        {
            if (_killcam == null)
            {
                var manager = GameManager.Instance;
                if (manager is not null) _killcam = manager.killCameraInstance;
            }
            return _killcam;
        }
    }

    /// <summary>Shows or hides the camera.</summary>
    public abstract void SetActive(bool active);

    /// <summary>
    /// Flies from <paramref name="start"/> to <paramref name="end"/> with the ease and then calls the callback; a zero
    /// vector at either end stands for the overview position.
    /// </summary>
    public abstract void MoveTranformAnim(Vector3 start, Vector3 end, Action? callback, Ease ease);
}
