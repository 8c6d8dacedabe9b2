using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// What a clip writes its pose into: rotation and position offsets from the bind pose, addressed by <see cref="BoneId"/>.
/// Bones the figure does not have are ignored.
/// </summary>
public readonly struct ClipPose
{
    readonly Pose pose;
    readonly int[] map;

    internal ClipPose(Pose pose, int[] map)
    {
        this.pose = pose;
        this.map = map;
    }

    int Slot(int bone) => (uint)bone < (uint)map.Length ? map[bone] : -1;

    /// <summary>Rotates the bone from its bind pose by Euler degrees (yaw·pitch·roll order of <see cref="MathEx.FromEuler(Vector3)"/>).</summary>
    public void Euler(int bone, float x, float y, float z)
    {
        int i = Slot(bone);
        if (i < 0) return;
        pose.SetRotation(i, MathEx.FromEuler(x, y, z));
    }

    public void Rotation(int bone, Quaternion rotation)
    {
        int i = Slot(bone);
        if (i < 0) return;
        pose.SetRotation(i, rotation);
    }

    /// <summary>Moves the bone from its bind position (in its parent's space).</summary>
    public void Offset(int bone, Vector3 offset)
    {
        int i = Slot(bone);
        if (i < 0) return;
        pose.SetPosition(i, offset);
    }
}
