using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// A clip's pose function worked out once at evenly spaced times: playing it then blends the two stored poses either
/// side of the time asked for. The step is halved until a pose blended halfway between two stored ones strays from
/// the function by no more than <see cref="Tolerance"/> degrees, so a quick gesture gets a finer table than a walk.
/// </summary>
internal sealed class ClipTable
{
    const int FirstSteps = 64, MaxSteps = 1024;
    const float Tolerance = 0.5f, PositionTolerance = 0.001f;

    readonly int steps;
    readonly int[] rotBones, posBones;
    readonly Quaternion[] rot;
    readonly Vector3[] pos;

    ClipTable(int steps, int[] rotBones, int[] posBones)
    {
        this.steps = steps;
        this.rotBones = rotBones;
        this.posBones = posBones;
        rot = new Quaternion[(steps + 1) * rotBones.Length];
        pos = new Vector3[(steps + 1) * posBones.Length];
    }

    /// <summary>
    /// Samples <paramref name="poser"/> over the clip; none when it does not write the same bones at every time, which a
    /// table cannot stand in for.
    /// </summary>
    public static ClipTable? Build(ClipPoser poser)
    {
        int ids = BoneId.Count;
        var map = new int[ids];
        for (int i = 0; i < ids; i++) map[i] = i;
        var scratch = new Pose(ids);
        var blended = new Pose(ids);
        for (int steps = FirstSteps; ; steps *= 2)
        {
            var table = Fill(steps, poser, map, scratch);
            if (table is null) return null;
            if (steps >= MaxSteps || table.KeepsTo(poser, map, scratch, blended)) return table;
        }
    }

    static ClipTable? Fill(int steps, ClipPoser poser, int[] map, Pose scratch)
    {
        scratch.Clear();
        poser(new ClipPose(scratch, map), 0f);
        var table = new ClipTable(steps, Covered(scratch.rotCover), Covered(scratch.posCover));
        for (int k = 0; k <= steps; k++)
        {
            scratch.Clear();
            poser(new ClipPose(scratch, map), k / (float)steps);
            if (!table.Record(k, scratch)) return null;
        }
        return table;
    }

    /// <summary>Whether the pose blended halfway along each step stays within the tolerance of the function there.</summary>
    bool KeepsTo(ClipPoser poser, int[] map, Pose exact, Pose blended)
    {
        for (int k = 0; k < steps; k++)
        {
            float t = (k + 0.5f) / steps;
            exact.Clear();
            poser(new ClipPose(exact, map), t);
            Sample(t, blended, map);
            for (int b = 0; b < rotBones.Length; b++)
            {
                int i = rotBones[b];
                if (!(MathEx.QuaternionAngle(exact.rot[i], blended.rot[i]) <= Tolerance)) return false;
            }
            for (int b = 0; b < posBones.Length; b++)
            {
                int i = posBones[b];
                if (!(Vector3.Distance(exact.pos[i], blended.pos[i]) <= PositionTolerance)) return false;
            }
        }
        return true;
    }

    static int[] Covered(float[] cover)
    {
        var bones = new List<int>();
        for (int i = 0; i < cover.Length; i++)
            if (cover[i] > 0f) bones.Add(i);
        return bones.ToArray();
    }

    bool Record(int k, Pose sample)
    {
        if (Count(sample.rotCover) != rotBones.Length || Count(sample.posCover) != posBones.Length) return false;
        for (int b = 0; b < rotBones.Length; b++)
        {
            if (sample.rotCover[rotBones[b]] <= 0f) return false;
            rot[k * rotBones.Length + b] = sample.rot[rotBones[b]];
        }
        for (int b = 0; b < posBones.Length; b++)
        {
            if (sample.posCover[posBones[b]] <= 0f) return false;
            pos[k * posBones.Length + b] = sample.pos[posBones[b]];
        }
        return true;
    }

    static int Count(float[] cover)
    {
        int n = 0;
        for (int i = 0; i < cover.Length; i++)
            if (cover[i] > 0f) n++;
        return n;
    }

    /// <summary>Writes the pose at clip time <paramref name="t"/> (0..1) into the bones the map gives places to.</summary>
    public void Sample(float t, Pose target, int[] map) => Write(t, target, map, 0f);

    /// <summary>Adds the pose at clip time <paramref name="t"/> with weight <paramref name="w"/> to a blend being built up in the target.</summary>
    public void Add(float t, Pose target, int[] map, float w) => Write(t, target, map, w);

    void Write(float t, Pose target, int[] map, float w)
    {
        float f = Math.Clamp(t, 0f, 1f) * steps;
        int k = Math.Min((int)f, steps - 1);
        float a = f - k;
        int n = rotBones.Length;
        int at = k * n;
        for (int b = 0; b < n; b++)
        {
            int slot = Slot(map, rotBones[b]);
            if (slot < 0) continue;
            var q = Quaternion.Lerp(rot[at + b], rot[at + n + b], a);
            if (w > 0f) target.AddRotation(slot, q, w);
            else target.SetRotation(slot, q);
        }
        n = posBones.Length;
        at = k * n;
        for (int b = 0; b < n; b++)
        {
            int slot = Slot(map, posBones[b]);
            if (slot < 0) continue;
            var p = Vector3.Lerp(pos[at + b], pos[at + n + b], a);
            if (w > 0f) target.AddPosition(slot, p, w);
            else target.SetPosition(slot, p);
        }
    }

    static int Slot(int[] map, int bone) => (uint)bone < (uint)map.Length ? map[bone] : -1;
}
