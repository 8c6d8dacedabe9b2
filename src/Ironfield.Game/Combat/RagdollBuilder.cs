using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Combat;

/// <summary>
/// Turns a soldier figure into a ragdoll for a template: a box collider and a kinematic rigid body on each of the
/// eleven body parts that carry hit boxes, joined by ball sockets with cone and twist limits (hips to spine, spine to
/// head, shoulders, hips to thighs) and hinges at the elbows and knees. The smaller bones (chest, neck, hands, feet)
/// ride with their part, whose box covers them. While the body stays kinematic the animation moves it and the boxes
/// are hit boxes; at death the ragdoll lets it go.
/// </summary>
public static class RagdollBuilder
{
    readonly record struct Part(HumanBodyBones bone, HumanBodyBones parent, Vector3 center, Vector3 size, float mass, Joint joint, float twist, float swing);

    enum Joint { None, Socket, Elbow, Knee }

    const float Thigh = SoldierRig.UpperLegLength, Shin = SoldierRig.LowerLegLength, Foot = 0.1f;
    const float UpperArm = SoldierRig.UpperArmLength, Forearm = SoldierRig.LowerArmLength, Hand = 0.1f;

    /// <summary>Spine and chest, from the spine joint to the top of the chest.</summary>
    const float Torso = 0.45f;

    // Sized from the figure's segments; the torso and hips are a little narrower than the figure so the arms hanging
    // beside them do not start inside them. Masses add up to a 72 kg soldier.
    static readonly Part[] parts =
    {
        new(HumanBodyBones.Hips, HumanBodyBones.Hips, new(0f, 0.02f, 0f), new(0.32f, 0.2f, 0.2f), 12f, Joint.None, 0f, 0f),
        new(HumanBodyBones.Spine, HumanBodyBones.Hips, new(0f, Torso / 2f, 0f), new(0.34f, Torso, 0.22f), 20f, Joint.Socket, 20f, 30f),
        new(HumanBodyBones.Head, HumanBodyBones.Spine, new(0f, 0.12f, 0.01f), new(0.2f, 0.24f, 0.22f), 5f, Joint.Socket, 40f, 40f),
        new(HumanBodyBones.LeftUpperArm, HumanBodyBones.Spine, new(0f, -UpperArm / 2f, 0f), new(0.1f, UpperArm, 0.1f), 2.5f, Joint.Socket, 60f, 80f),
        new(HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftUpperArm, new(0f, -(Forearm + Hand) / 2f, 0f), new(0.09f, Forearm + Hand, 0.09f), 2f, Joint.Elbow, 0f, 0f),
        new(HumanBodyBones.RightUpperArm, HumanBodyBones.Spine, new(0f, -UpperArm / 2f, 0f), new(0.1f, UpperArm, 0.1f), 2.5f, Joint.Socket, 60f, 80f),
        new(HumanBodyBones.RightLowerArm, HumanBodyBones.RightUpperArm, new(0f, -(Forearm + Hand) / 2f, 0f), new(0.09f, Forearm + Hand, 0.09f), 2f, Joint.Elbow, 0f, 0f),
        new(HumanBodyBones.LeftUpperLeg, HumanBodyBones.Hips, new(0f, -Thigh / 2f, 0f), new(0.15f, Thigh, 0.16f), 8f, Joint.Socket, 20f, 60f),
        new(HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftUpperLeg, new(0f, -(Shin + Foot) / 2f, 0.02f), new(0.12f, Shin + Foot, 0.16f), 5f, Joint.Knee, 0f, 0f),
        new(HumanBodyBones.RightUpperLeg, HumanBodyBones.Hips, new(0f, -Thigh / 2f, 0f), new(0.15f, Thigh, 0.16f), 8f, Joint.Socket, 20f, 60f),
        new(HumanBodyBones.RightLowerLeg, HumanBodyBones.RightUpperLeg, new(0f, -(Shin + Foot) / 2f, 0.02f), new(0.12f, Shin + Foot, 0.16f), 5f, Joint.Knee, 0f, 0f),
    };

    /// <summary>
    /// Adds the ragdoll to the figure whose bones the animator finds (the figure must stand in its bind pose) and fills
    /// the ragdoll's lists of colliders and bodies. A missing bone is logged and left out with what hangs from it.
    /// </summary>
    public static void Build(Animator animator, PlayerRagdoll ragdoll)
    {
        var bodies = new Dictionary<HumanBodyBones, Rigidbody>();
        foreach (var part in parts)
        {
            var bone = animator.GetBoneTransform(part.bone);
            if (bone == null)
            {
                Log.Warning($"RagdollBuilder: {animator.name} has no {part.bone} bone; that part is left out");
                continue;
            }
            var box = bone.gameObject.AddComponent<BoxCollider>();
            box.center = part.center;
            box.size = part.size;
            var body = bone.gameObject.AddComponent<Rigidbody>();
            body.mass = part.mass;
            // A little damping lets a fallen body settle instead of twitching on the ground.
            body.drag = 0.2f;
            body.angularDrag = 1f;
            body.isKinematic = true;
            bodies[part.bone] = body;
            if (part.joint == Joint.None) continue;
            if (!bodies.TryGetValue(part.parent, out var parentBody))
            {
                Log.Warning($"RagdollBuilder: {animator.name} has no {part.parent} body to hang {part.bone} from");
                continue;
            }
            Join(bone.gameObject, parentBody, part);
        }
        ragdoll.GetRigidBodys();
    }

    // Bones hold their joint at their origin, pointing down the limb; elbows bend the forearm forward, knees the shin back.
    static void Join(GameObject limb, Rigidbody parent, Part part)
    {
        if (part.joint == Joint.Socket)
        {
            var socket = limb.AddComponent<CharacterJoint>();
            socket.axis = Vector3.UnitY;
            socket.lowTwistLimit = -part.twist;
            socket.highTwistLimit = part.twist;
            socket.swingLimit = part.swing;
            socket.connectedBody = parent;
            return;
        }
        var hinge = limb.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitX;
        hinge.useLimits = true;
        hinge.limits = part.joint == Joint.Elbow ? new JointLimits(0f, 140f) : new JointLimits(-140f, 0f);
        hinge.connectedBody = parent;
    }
}
