/*
 * Collects bone names and turns them into one flag per bone of a given rig, which pose composition
 * reads to skip the bones left false. Entries can only add bones, so overlapping ones combine and
 * a mask without entries lets nothing through.
 */
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>The bones a layer may move: named bones, each with or without everything below it.</summary>
public sealed class BoneMask
{
    readonly List<(string bone, bool withDescendants)> entries = new();

    public BoneMask Add(string bone, bool withDescendants = true)
    {
        entries.Add((bone, withDescendants));
        return this;
    }

    public static BoneMask Of(params string[] branches)
    {
        var m = new BoneMask();
        foreach (var b in branches) m.Add(b);
        return m;
    }

    /// <summary>Which rig bones the mask lets through.</summary>
    internal bool[] Resolve(Transform root, Transform[] bones)
    {
        var allowed = new bool[bones.Length];
        foreach (var (bone, withDescendants) in entries)
        {
            // The root's own name is compared first, so a mask may name the root itself.
            var top = root.name == bone ? root : root.FindDeep(bone);
            if (top is null)
            {
                Log.Warning($"Bone mask names '{bone}', which {root.name} does not have");
                continue;
            }
            // Without descendants, only the named bone is let through.
            for (int i = 0; i < bones.Length; i++)
                if (ReferenceEquals(bones[i], top) || withDescendants && bones[i].IsChildOf(top)) allowed[i] = true;
        }
        return allowed;
    }
}
