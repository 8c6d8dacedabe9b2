/*
 * Ties the bone ids that clips write to transforms under one root, and remembers the local pose
 * those had at that moment. Build gathers the ids, looks up their names and fills the map; Apply
 * then writes poses indexed by the same slots as offsets from the bind pose. Build must run while
 * the figure stands in its bind pose, because the constructor reads it from the live transforms.
 */
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>The transforms an animator moves, found by bone name under its object, with their bind pose.</summary>
internal sealed class Rig
{
    public readonly Transform[] bones;
    readonly Quaternion[] bindRot;
    readonly Vector3[] bindPos;

    /// <summary><see cref="BoneId"/> → index into <see cref="bones"/>, or -1.</summary>
    public readonly int[] map;

    Rig(Transform[] bones, int[] map)
    {
        this.bones = bones;
        this.map = map;
        bindRot = new Quaternion[bones.Length];
        bindPos = new Vector3[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            bindRot[i] = bones[i].localRotation;
            bindPos[i] = bones[i].localPosition;
        }
    }

    /// <summary>Finds every bone the clips write. Missing required bones are reported once, by name.</summary>
    public static Rig Build(Transform root, IReadOnlyCollection<AnimationClip> clips)
    {
        var wanted = new List<int>();
        var optional = new HashSet<int>();
        foreach (var clip in clips)
        {
            foreach (int id in clip.bones)
                if (!wanted.Contains(id)) wanted.Add(id);
            foreach (int id in clip.optionalBones)
            {
                if (!wanted.Contains(id)) { wanted.Add(id); optional.Add(id); }
            }
        }
        // One clip requiring a bone outweighs others listing it as optional: if the first clip has
        // id 5 as optional and the second requires it, 5 is already in wanted, so only this pass
        // clears the mark.
        foreach (var clip in clips)
            foreach (int id in clip.bones) optional.Remove(id);

        // Ids assigned later lie beyond this array, so lookups must check its length as well as
        // -1.
        var map = new int[BoneId.Count];
        Array.Fill(map, -1);
        var found = new List<Transform>();
        List<string>? missing = null;
        foreach (int id in wanted)
        {
            string name = BoneId.NameOf(id);
            var t = root.name == name ? root : root.FindDeep(name);
            if (t is null)
            {
                if (!optional.Contains(id)) (missing ??= new List<string>()).Add(name);
                continue;
            }
            map[id] = found.Count;
            found.Add(t);
        }
        if (missing is not null)
            Log.Warning($"Animator on {root.name}: no bones named {string.Join(", ", missing)}; those parts stay still");
        return new Rig(found.ToArray(), map);
    }

    public int Count => bones.Length;

    /// <summary>Writes a fully covered pose (the composed result) onto the bones.</summary>
    public void Apply(Pose pose)
    {
        // The rotation offset multiplies on the right, so it turns the bone about its own bind
        // axes.
        for (int i = 0; i < bones.Length; i++)
            bones[i].SetLocalPositionAndRotation(bindPos[i] + pose.pos[i], bindRot[i] * pose.rot[i]);
    }

    public void RestoreBind()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            if (!EngineObject.IsAlive(bones[i])) continue;
            bones[i].localRotation = bindRot[i];
            bones[i].localPosition = bindPos[i];
        }
    }
}
