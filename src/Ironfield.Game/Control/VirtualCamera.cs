using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Control;

/// <summary>
/// A small camera rig on the camera's own object: it gives the camera its lens field of view, adds a slow handheld
/// sway (noise) turning about <see cref="noisePivotOffset"/>, and with a hard look-at keeps the camera pointed at a
/// target. It owns its object's local pose: the pose it had when created is the rest pose everything is added to.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public enum AimMode
    {
        /// <summary>Keep the rest rotation.</summary>
        DoNothing,

        /// <summary>Point straight at <see cref="LookAt"/>.</summary>
        HardLookAt,
    }

    /// <summary>The camera it drives; the one on its object unless set.</summary>
    public Camera? outputCamera;

    /// <summary>Lens field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public Transform? LookAt;
    public AimMode aim;

    /// <summary>The point, in the camera's own space, that the sway turns about; zero turns the camera in place.</summary>
    public Vector3 noisePivotOffset;

    /// <summary>Sway in degrees at its widest.</summary>
    public float noiseAmplitude = 0.25f;

    /// <summary>Sway cycles per second, roughly.</summary>
    public float noiseFrequency = 0.5f;

    Vector3 m_RestPosition;
    Quaternion m_RestRotation = Quaternion.Identity;

    // The rest pose is taken before the first frame, so a builder can place the object after adding the rig.
    protected override void Start()
    {
        m_RestPosition = transform.localPosition;
        m_RestRotation = transform.localRotation;
        if (outputCamera == null) outputCamera = gameObject.GetComponent<Camera>();
    }

    /// <summary>Looks at the target from now on, straight (<see cref="AimMode.HardLookAt"/>).</summary>
    public void HardLookAtTarget(Transform? target)
    {
        LookAt = target;
        aim = target == null ? AimMode.DoNothing : AimMode.HardLookAt;
    }

    protected override void LateUpdate()
    {
        var t = transform;
        var rotation = m_RestRotation;
        if (aim == AimMode.HardLookAt && LookAt != null)
        {
            var direction = LookAt!.position - t.position;
            if (direction.LengthSquared() > 1e-8f)
            {
                var world = MathEx.LookRotation(direction);
                var parent = t.parent;
                rotation = parent is null ? world : Quaternion.Inverse(parent.rotation) * world;
            }
        }

        var sway = Sway();
        t.localRotation = rotation * sway;
        // Turning about the pivot instead of the eye moves the eye a little as well.
        t.localPosition = m_RestPosition + Vector3.Transform(noisePivotOffset - Vector3.Transform(noisePivotOffset, sway), rotation);

        if (outputCamera != null) outputCamera!.fieldOfView = fieldOfView;
    }

    Quaternion Sway()
    {
        if (noiseAmplitude <= 0f) return Quaternion.Identity;
        float s = Time.time * noiseFrequency;
        float pitch = (PerlinNoise.Sample(s, 11.3f) * 2f - 1f) * noiseAmplitude;
        float yaw = (PerlinNoise.Sample(27.1f, s) * 2f - 1f) * noiseAmplitude;
        return MathEx.FromEuler(pitch, yaw, 0f);
    }
}
