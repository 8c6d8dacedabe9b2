/*
 * Compares the soldier clips sampled from stored poses with the same clips worked out directly,
 * and checks that a clip whose written bones vary over time still samples correctly.
 * SoldierClipNames finds the clips by reflection, ClipOf reads the same property from the tabled
 * and the exact set, and both are sampled at the same times into poses that share one bone map.
 * Cover must match exactly, while rotations and positions may differ by small limits.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Animation;

public sealed class ClipTableTests
{
    static readonly SoldierClips Tabled = new(), Exact = new(tabulated: false);

    /// <summary>
    /// Only public properties typed exactly as AnimationClip are listed, so a clip added that way
    /// is tested without an edit here, while one exposed as a field is not.
    /// </summary>
    public static TheoryData<string> SoldierClipNames()
    {
        var names = new TheoryData<string>();
        foreach (var p in typeof(SoldierClips).GetProperties())
            if (p.PropertyType == typeof(AnimationClip)) names.Add(p.Name);
        return names;
    }

    static AnimationClip ClipOf(SoldierClips set, string property) =>
        (AnimationClip)typeof(SoldierClips).GetProperty(property)!.GetValue(set)!;

    /// <summary>
    /// The identity map puts bone i in pose slot i, so a slot can be indexed directly by a BoneId.
    /// </summary>
    static int[] EveryBone()
    {
        var map = new int[BoneId.Count];
        for (int i = 0; i < map.Length; i++) map[i] = i;
        return map;
    }

    [Theory]
    [MemberData(nameof(SoldierClipNames))]
    public void A_clip_played_from_its_table_keeps_to_its_pose_function(string property)
    {
        var tabled = ClipOf(Tabled, property);
        var exact = ClipOf(Exact, property);
        var map = EveryBone();
        var a = new Pose(map.Length);
        var b = new Pose(map.Length);
        float worst = 0f, sum = 0f, drift = 0f;
        int count = 0;
        // Times off the table's step, so each lands between two stored poses.
        for (double t = 0.0031; t < 1.0; t += 0.0137)
        {
            // The poses are reused for each time, so both are cleared to keep the cover of one
            // sample out of the next.
            a.Clear();
            b.Clear();
            tabled.Sample(t, a, map);
            exact.Sample(t, b, map);
            for (int i = 0; i < map.Length; i++)
            {
                Assert.Equal(b.rotCover[i], a.rotCover[i]);
                Assert.Equal(b.posCover[i], a.posCover[i]);
                // Angles are taken only where the clip writes a rotation, so untouched bones do
                // not water down the average.
                if (b.rotCover[i] > 0f)
                {
                    float angle = MathEx.QuaternionAngle(b.rot[i], a.rot[i]);
                    worst = MathF.Max(worst, angle);
                    sum += angle;
                    count++;
                }
                if (b.posCover[i] > 0f) drift = MathF.Max(drift, Vector3.Distance(b.pos[i], a.pos[i]));
            }
        }
        Assert.True(worst < 1f, $"{property}: {worst:0.###}° off at worst");
        // If no rotation was ever written, 0f / 0 gives NaN, the comparison is false and the test
        // fails, so an empty clip cannot pass.
        Assert.True(sum / count < 0.1f, $"{property}: {sum / count:0.####}° off on average");
        Assert.True(drift < 0.002f, $"{property}: {drift * 1000f:0.##} mm off");
    }

    [Fact]
    public void A_clip_that_does_not_always_write_the_same_bones_is_worked_out_each_time()
    {
        int arm = BoneId.Of(AnimationRig.Arm), hand = BoneId.Of(AnimationRig.Hand);
        // The hand is written only in the second half, so samples at 0.25 and 0.75 need different
        // cover even though tabulated is set.
        var clip = new AnimationClip("Reach", 1f, false, new[] { AnimationRig.Arm, AnimationRig.Hand }, (p, t) =>
        {
            p.Euler(arm, 90f * t, 0f, 0f);
            if (t > 0.5f) p.Euler(hand, 30f, 0f, 0f);
        }) { tabulated = true };
        var map = EveryBone();
        var pose = new Pose(map.Length);

        clip.Sample(0.25, pose, map);
        Assert.Equal(0f, pose.rotCover[hand]);
        pose.Clear();
        clip.Sample(0.75, pose, map);
        Assert.Equal(1f, pose.rotCover[hand]);
        // The arm turns 90° times t, so at 0.75 it must stand at 67.5°.
        Assert.True(MathEx.QuaternionAngle(MathEx.FromEuler(67.5f, 0f, 0f), pose.rot[arm]) < 1e-3f);
    }
}
