/*
 * Runs a soldier rig and its animator on a headless host and checks the resulting bone positions,
 * state names and posing rates. A test sets animator parameters or plays a state, steps the host
 * long enough for the blend to settle, then reads the bones. Layer 0 carries the whole-body motion
 * and layer 1 the arms and the weapon hold. The posing-rate tests change static Animator settings,
 * which outlive a test, so they put them back in a finally block.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Tests.Animation;

public class SoldierAnimationTests
{
    /// <summary>
    /// Builds the host first, then the rig, and only then the animator and its controller. No frame
    /// has been stepped on return, so a caller sees the starting pose until it steps the host
    /// itself.
    /// </summary>
    static (HeadlessHost host, Animator animator) Soldier(Vector3 position = default)
    {
        var host = new HeadlessHost(3);
        var go = new GameObject("Soldier");
        go.transform.position = position;
        SoldierRig.Build(go.transform);
        var animator = go.AddComponent<Animator>();
        animator.runtimeController = SoldierAnimation.CreateController();
        return (host, animator);
    }

    [Fact]
    public void RigHasEveryBoneAndTheStatedProportions()
    {
        var (_, animator) = Soldier();
        Assert.Equal(SoldierRig.BoneNames.Count, animator.bones.Count);
        // The soldier stands at the origin, so a bone's world Y is also its height above the
        // ground.
        Assert.Equal(SoldierRig.PelvisHeight, animator.GetBoneTransform(HumanBodyBones.Hips)!.position.Y, 1e-4f);
        var head = SoldierRig.Bones.Single(b => b.name == SoldierRig.Head);
        // The crown is the head joint's height plus the segment's centre offset plus half its
        // size. Adding local Y figures to a world height holds only while the head is upright.
        float top = animator.GetBoneTransform(HumanBodyBones.Head)!.position.Y + head.segmentCenter.Y + head.segmentSize.Y / 2f;
        Assert.Equal(SoldierRig.Height, top, 0.02f);
        Assert.Equal(SoldierRig.RightHand, animator.GetBone(SoldierRig.WeaponSocket)!.parent!.name);
    }

    [Fact]
    public void WalkSwingsTheLegsOppositeEachOther()
    {
        var (host, animator) = Soldier();
        animator.SetFloat(SoldierAnimation.InputMagnitude, 1f);
        animator.SetFloat(SoldierAnimation.SpeedY, 1f);
        // These frames let the walk blend in, so that the samples below do not include the change
        // from standing.
        host.Step(60);
        var left = animator.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!;
        var right = animator.GetBoneTransform(HumanBodyBones.RightUpperLeg)!;
        int opposite = 0;
        float widest = 0f;
        for (int i = 0; i < 12; i++)
        {
            host.Step(5);
            float l = AnimationRig.Pitch(left), r = AnimationRig.Pitch(right);
            // The legs may share a sign for a moment as they pass each other, which is why 9 of 12
            // samples are enough. A pitch of exactly zero has sign 0 and counts as opposite to a
            // swung leg.
            if (MathF.Sign(l) != MathF.Sign(r)) opposite++;
            // The stride is the largest angle between the thighs: pitches of 20° and -18° give
            // 38°, which would pass the 35° limit.
            widest = MathF.Max(widest, MathF.Abs(l - r));
        }
        Assert.True(opposite >= 9, $"legs opposite in {opposite} of 12 samples");
        Assert.True(widest > 35f, $"stride {widest}°");
    }

    /// <summary>
    /// The last number is the lowest accepted peak head height in metres; the test adds a margin to
    /// it for the upper bound.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Stances => new()
    {
        // input magnitude, crouch, prone, seat → head height range
        { "stand", 0f, 0f, 0f, 1.5f },
        { "run", 2f, 0f, 0f, 1.45f },
        { "crouch", 0f, 1f, 0f, 1.0f },
        { "crouch walk", 1f, 1f, 0f, 1.0f },
        { "prone", 0f, 0f, 1f, 0.2f },
        { "crawl", 1f, 0f, 1f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Stances))]
    public void StancesKeepTheFigureAboveGroundAtTheirHeight(string stance, float speed, float crouch, float prone, float headAtLeast)
    {
        var (host, animator) = Soldier();
        animator.SetFloat(SoldierAnimation.InputMagnitude, speed);
        // Forward speed goes with the magnitude, so a stance with no input really stands still.
        animator.SetFloat(SoldierAnimation.SpeedY, speed > 0f ? 1f : 0f);
        animator.SetBool(SoldierAnimation.Crouch, crouch > 0f);
        animator.SetBool(SoldierAnimation.Prone, prone > 0f);
        host.Step(60);
        float headMax = float.MinValue, lowest = float.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            host.Step(3);
            // The highest head position over 20 samples is kept, so the dip within a stride does
            // not fail the lower bound. The ground check uses the lowest joint seen in the same
            // samples.
            headMax = MathF.Max(headMax, animator.GetBoneTransform(HumanBodyBones.Head)!.position.Y);
            foreach (var b in animator.bones) lowest = MathF.Min(lowest, b.position.Y);
        }
        Assert.True(lowest > -0.01f, $"{stance}: a joint went {lowest:F2} m below the ground");
        // Prone is tested before crouch when choosing the margin. Crouch must peak between 1.0 and
        // 1.2 m, prone between 0.2 and 0.45 m, and the upright rows get 0.15 m.
        Assert.InRange(headMax, headAtLeast, headAtLeast + (prone > 0f ? 0.25f : crouch > 0f ? 0.2f : 0.15f));
    }

    [Fact]
    public void ReloadTakesTheLeftHandOffTheWeaponAndBack()
    {
        var (host, animator) = Soldier();
        host.Step(30);
        var hand = animator.GetBoneTransform(HumanBodyBones.LeftHand)!;
        var socket = animator.GetBone(SoldierRig.WeaponSocket)!;
        // The distance to the weapon socket in the settled hold is the baseline for both the reach
        // during the reload and the return after it.
        float onGrip = Vector3.Distance(hand.position, socket.position);

        animator.Play(SoldierAnimation.Reload, 1, 0f);
        float farthest = 0f;
        for (int i = 0; i < 120; i++)
        {
            // Single frames are stepped so that the farthest point of the reload is not jumped
            // over.
            host.Step(1);
            farthest = MathF.Max(farthest, Vector3.Distance(hand.position, socket.position));
        }
        // The extra frames give the arms time to blend back before the hand is compared with its
        // first distance, to within 3 cm.
        host.Step(60);
        Assert.True(farthest > onGrip + 0.25f, $"hand moved {farthest - onGrip:F2} m from the weapon");
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName(SoldierAnimation.AimRifle));
        Assert.Equal(onGrip, Vector3.Distance(hand.position, socket.position), 0.03f);
    }

    [Fact]
    public void ChangingTheHeldWeaponPlaysTheEquipGestureIntoTheNewHold()
    {
        var (host, animator) = Soldier();
        host.Step(10);
        // Only the parameter is changed and no state is played, so the controller itself has to
        // start the gesture.
        animator.SetInteger(SoldierAnimation.IdleWeaponID, SoldierAnimation.PistolHold);
        host.Step(1);
        // One frame in, Equip is still being blended to and so is the next state. It becomes the
        // current state once that transition ends, and later gives way to the pistol hold.
        Assert.Equal(SoldierAnimation.Equip, animator.GetNextAnimatorStateInfo(1).name);
        host.Step(10);
        Assert.Equal(SoldierAnimation.Equip, animator.GetCurrentAnimatorStateInfo(1).name);
        host.Step(60);
        Assert.Equal(SoldierAnimation.AimPistol, animator.GetCurrentAnimatorStateInfo(1).name);
    }

    [Fact]
    public void ProneHandsTheArmsBackToTheWholeBodyClip()
    {
        var (host, animator) = Soldier();
        animator.SetBool(SoldierAnimation.Prone, true);
        host.Step(60);
        Assert.Equal(SoldierAnimation.Free, animator.GetCurrentAnimatorStateInfo(1).name);
        // The rifle points forward along the ground.
        var forward = animator.GetBone(SoldierRig.WeaponSocket)!.forward;
        // With a forward vector of unit length, a Z above 0.95 keeps the weapon within about 18°
        // of straight ahead.
        Assert.True(forward.Z > 0.95f, $"weapon points {forward}");
    }

    [Fact]
    public void DeathLaysTheWholeFigureOnTheGround()
    {
        var (host, animator) = Soldier();
        host.Step(10);
        SoldierAnimation.PlayDeath(animator);
        host.Step(120);
        Assert.Equal(SoldierAnimation.Limp, animator.GetCurrentAnimatorStateInfo(1).name);
        // The range is checked for each bone, so a limb left standing fails as surely as one sunk
        // into the ground.
        foreach (var b in animator.bones) Assert.InRange(b.position.Y, -0.01f, 0.5f);
    }

    [Fact]
    public void DistantFiguresArePosedLessOften()
    {
        var host = new HeadlessHost(3);
        // The viewer is at the origin and the figures stand along Z, so z is the viewing distance
        // that decides the rate.
        Animator Make(float z) => WalkingSoldier(new Vector3(0f, 0f, z));
        try
        {
            Animator.viewerPosition = Vector3.Zero;
            var near = Make(5f);
            var mid = Make(Animator.halfRateDistance + 10f);
            var far = Make(Animator.quarterRateDistance + 10f);
            host.Step(4);
            // Counts neighbouring samples that differ. The 17 samples make 16 pairs, so posing
            // every frame, every second and every fourth frame gives 16, 8 and 4 changes. This
            // relies on the walk moving the leg at each pose.
            int Changes(Animator a, List<float> seen) => seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second);
            var samples = new[] { near, mid, far }.ToDictionary(a => a, _ => new List<float>());
            for (int i = 0; i < 17; i++)
            {
                host.Step(1);
                foreach (var (a, list) in samples) list.Add(a.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!.localRotation.X);
            }
            Assert.Equal(16, Changes(near, samples[near]));
            Assert.Equal(8, Changes(mid, samples[mid]));
            Assert.Equal(4, Changes(far, samples[far]));
            // The state machine still runs every frame, so the far figure's clock is exact.
            Assert.Equal(near.GetCurrentAnimatorStateInfo(0).normalizedTime, far.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-5f);
        }
        finally
        {
            Animator.viewerPosition = null;
        }
    }

    /// <summary>
    /// Over 16 frames a fighting figure poses 16 times at interval 1 and 8 times at interval 2,
    /// while the quiet ones pose 4 times at interval 4 in both cases.
    /// </summary>
    [Theory]
    [InlineData(1, 16)]
    [InlineData(2, 8)]
    public void WithoutViewerFiguresPoseAtTheUnviewedIntervalAndAtTheFightIntervalInAFight(int fightInterval, int fightPoses)
    {
        var host = new HeadlessHost(3);
        Animator Make(float x) => WalkingSoldier(new Vector3(x, 0f, 0f));
        try
        {
            Animator.unviewedPoseInterval = 4;
            Animator.unviewedFightPoseInterval = fightInterval;
            var figures = Enumerable.Range(0, 4).Select(i => Make(i * 2f)).ToArray();
            var fighting = Make(10f);
            // The fight must last through the 17 frames stepped next and be over 60 frames after
            // them, as both rates are checked on this one figure.
            fighting.PoseForFight(1f);
            var all = figures.Append(fighting).ToArray();
            var leg = all.ToDictionary(a => a, a => a.GetBoneTransform(HumanBodyBones.LeftUpperLeg)!);
            var last = all.ToDictionary(a => a, a => leg[a].localRotation);
            var changes = all.ToDictionary(a => a, _ => 0);
            var posedPerFrame = new List<int>();
            // One frame poses every figure once, as it is enabled; after that the count is what the rates give.
            host.Step(1);
            // The baseline is taken again after the first frame, so the pose made on enabling is
            // not counted as a change.
            foreach (var a in all) last[a] = leg[a].localRotation;
            for (int frame = 0; frame < 16; frame++)
            {
                host.Step(1);
                int posed = 0;
                foreach (var a in all)
                {
                    // A pose is recognised by a changed leg rotation, so the figures have to keep
                    // walking for the count to be right.
                    if (leg[a].localRotation == last[a]) continue;
                    last[a] = leg[a].localRotation;
                    changes[a]++;
                    // The fighting figure is left out because its own rate would upset the count
                    // of one quiet pose a frame.
                    if (a != fighting) posed++;
                }
                posedPerFrame.Add(posed);
            }
            Assert.All(figures, a => Assert.Equal(4, changes[a]));
            Assert.Equal(fightPoses, changes[fighting]);
            // Staggered: the four quiet figures take turns, one a frame, rather than all on the same frame.
            Assert.All(posedPerFrame, n => Assert.Equal(1, n));

            // The fight over, the figure drops back to the quiet rate.
            host.Step(60);
            last[fighting] = leg[fighting].localRotation;
            int after = 0;
            for (int frame = 0; frame < 8; frame++)
            {
                host.Step(1);
                if (leg[fighting].localRotation != last[fighting]) after++;
                last[fighting] = leg[fighting].localRotation;
            }
            // Eight frames at the quiet interval of 4 give two poses.
            Assert.Equal(2, after);
        }
        finally
        {
            // These settings are static, so a value left behind would change how often figures
            // pose in later tests.
            Animator.unviewedPoseInterval = 1;
            Animator.unviewedFightPoseInterval = 1;
        }
    }

    /// <summary>
    /// Makes no host of its own, so the caller must create one first. An input magnitude of 2 is
    /// the running case from Stances, which keeps the legs moving for tests that detect poses by
    /// change.
    /// </summary>
    static Animator WalkingSoldier(Vector3 at)
    {
        var go = new GameObject("Soldier");
        go.transform.position = at;
        SoldierRig.Build(go.transform);
        var a = go.AddComponent<Animator>();
        a.runtimeController = SoldierAnimation.CreateController();
        a.SetFloat(SoldierAnimation.InputMagnitude, 2f);
        a.SetFloat(SoldierAnimation.SpeedY, 1f);
        return a;
    }
}
