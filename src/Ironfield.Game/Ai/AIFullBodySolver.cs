using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Ai;

/// <summary>
/// The light after-pose pass of a bot's body: the kick of each shot (the chest tips back and settles) and the flinch
/// of a hit (the struck bone is pushed along the blow and springs back). Both fade within a fraction of a second.
/// Stepped by hand after the pose (it stays disabled).
/// </summary>
public sealed class AIFullBodySolver : Behaviour
{
    /// <summary>Kicked by shots.</summary>
    public Transform? chest;

    /// <summary>Degrees the chest tips per unit of weapon recoil.</summary>
    public float kickDegreesPerRecoil = 1.5f;

    /// <summary>Degrees a flinch turns the struck bone per unit of hit force.</summary>
    public float flinchDegreesPerForce = 40f;

    /// <summary>How fast kicks and flinches fade, per second.</summary>
    public float settleRate = 10f;

    float m_Kick;
    Transform? m_FlinchBone;
    Vector3 m_FlinchAxis;
    float m_Flinch;
    // Solved only on the frames the figure is posed, so the fade runs on the time since the last pass.
    float m_LastSolve = float.NaN;

    /// <summary>Nothing to apply.</summary>
    public bool IsSettled => m_Kick < 0.01f && m_Flinch < 0.01f;

    /// <summary>One shot's kick.</summary>
    public void Kick(float recoil) => m_Kick = MathF.Min(m_Kick + recoil * kickDegreesPerRecoil, 12f);

    /// <summary>A hit on <paramref name="bone"/> pushing along <paramref name="force"/> (world space).</summary>
    public void Flinch(Transform? bone, Vector3 force)
    {
        if (bone == null) bone = chest;
        if (bone == null) return;
        var axis = Vector3.Cross(Vector3.UnitY, force);
        if (axis.LengthSquared() < 1e-8f) return;
        m_FlinchBone = bone;
        m_FlinchAxis = Vector3.Normalize(axis);
        m_Flinch = MathF.Min(force.Length() * flinchDegreesPerForce, 30f);
    }

    public void UpdateSolver()
    {
        float now = Time.time;
        float elapsed = float.IsNaN(m_LastSolve) ? Time.deltaTime : now - m_LastSolve;
        m_LastSolve = now;
        if (IsSettled) return;
        float fade = MathF.Exp(-settleRate * elapsed);
        if (m_Kick >= 0.01f && chest != null)
            chest.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(chest.right, -m_Kick * MathF.PI / 180f) * chest.rotation);
        if (m_Flinch >= 0.01f && m_FlinchBone != null)
            m_FlinchBone.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(m_FlinchAxis, m_Flinch * MathF.PI / 180f) * m_FlinchBone.rotation);
        m_Kick *= fade;
        m_Flinch *= fade;
    }

    /// <summary>Drops the kick and flinch at once.</summary>
    public void Settle()
    {
        m_Kick = m_Flinch = 0f;
        m_FlinchBone = null;
    }
}
