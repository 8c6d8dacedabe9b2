using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Tweening;
using Ironfield.Game.Core;

namespace Ironfield.Game.Combat;

/// <summary>
/// The camera over the battlefield while the local player is not on it: it rests at the map overview and flies
/// between there and spawn points. Without an authored camera it flies its own object.
/// </summary>
public sealed class KillCam : KillCamBase
{
    /// <summary>Seconds of every flight.</summary>
    public const float FlightSeconds = 1.5f;

    /// <summary>The overview position: where flights given a zero end point go, and where the camera rests after one.</summary>
    public Vector3 MoveEndPos;

    /// <summary>The camera that shows the flights.</summary>
    public Camera? KillCamera;

    /// <summary>Shows or hides the camera; a shown camera is offered to the match as the one to project with.</summary>
    public override void SetActive(bool active)
    {
        gameObject.SetActive(active);
        if (!active || KillCamera == null) return;
        var manager = GameManager.Instance;
        if (manager is not null) manager.CameraRendered = KillCamera;
    }

    Transform Flown => KillCamera != null ? KillCamera.transform : transform;

    /// <summary>
    /// Places the camera at <paramref name="start"/> and flies it to <paramref name="end"/>; on landing the callback
    /// runs and then the camera goes back to the overview.
    /// </summary>
    public override void MoveTranformAnim(Vector3 start, Vector3 end, Action? callback, Ease ease)
    {
        if (start == Vector3.Zero) start = MoveEndPos;
        if (end == Vector3.Zero) end = MoveEndPos;
        var t = Flown;
        t.position = start;
        t.TweenMove(end, FlightSeconds).SetEase(ease).OnComplete(() =>
        {
            callback?.Invoke();
            t.position = MoveEndPos;
        });
    }
}
