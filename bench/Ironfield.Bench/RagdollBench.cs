using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Tests.Shared;

namespace Ironfield.Bench;

/// <summary>
/// The physics of the fallen, apart from everything else a battle does: soldier figures built as the templates build
/// them stand close together on the test map's terrain and die in turn, about three a second as in a full battle
/// (every fifth by a blast), lie for the respawn time and are put back together somewhere near to die again. The
/// same deaths every run, so two builds compare by the figures alone: the mean cost of a fixed step, how many bodies
/// were falling and how many limbs awake on the average step, and how far the halves of a fallen body's joints came
/// apart (the widest gap of the run, and the widest of each step on the average).
/// </summary>
static class RagdollBench
{
    const int Figures = 24;
    const float Patch = 12f, LieSeconds = 5f, StandSeconds = 2f, StepSeconds = 0.02f;
    // A minute of play first, for the runtime to finish compiling the hot paths at full optimisation.
    const int WarmSteps = 3000, TimedSteps = 3000;

    sealed class Figure
    {
        public required GameObject Root;
        public required PlayerRagdoll Ragdoll;
        /// <summary>Each jointed limb, its joint and where the joint sits in its parent's space, from the bind pose.</summary>
        public required (Rigidbody limb, Joint joint, Vector3 onParent)[] Joints;
        public float Next;
        public bool Down;
    }

    public static void Run(string[] args)
    {
        // Another seed gives other deaths, for telling a change in how bodies fall from the chance of one run.
        int seed = 5;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] != "--seed") throw new ArgumentException($"unknown option {args[i]}");
            seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        Log.ConsoleLevel = LogLevel.Warning;
        using var host = new HeadlessHost(seed: 1, frameRate: 1f / StepSeconds);
        GameData.Use(new GameData { PlayerRespawnTime = LieSeconds });
        try
        {
            var map = TestMap.Build(seed: 1, size: 200f, terrainCell: 2f);
            var rng = new Random(seed);
            var figures = new Figure[Figures];
            for (int i = 0; i < Figures; i++)
            {
                figures[i] = Build(i);
                Place(figures[i], map, rng);
                // Staggered so that deaths come evenly.
                figures[i].Next = (LieSeconds + StandSeconds) * i / Figures;
            }
            float now = 0f;
            int deaths = 0;
            for (int i = 0; i < WarmSteps; i++) Step(host, figures, map, rng, ref now, ref deaths);

            long ticks = 0;
            double falling = 0, awake = 0;
            float gap = 0f;
            double gapSum = 0;
            deaths = 0;
            for (int i = 0; i < TimedSteps; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Step(host, figures, map, rng, ref now, ref deaths);
                ticks += Stopwatch.GetTimestamp() - start;
                falling += RagdollSettling.FallingCount;
                awake += AwakeLimbs(figures);
                float widest = WidestJointGap(figures);
                gap = MathF.Max(gap, widest);
                gapSum += widest;
            }
            Console.WriteLine($"ragdoll_step_mean: {ticks * 1000.0 / Stopwatch.Frequency / TimedSteps:0.000} ms");
            Console.WriteLine($"ragdoll_deaths_per_second: {deaths / (TimedSteps * StepSeconds):0.0} deaths/s");
            Console.WriteLine($"ragdoll_falling_mean: {falling / TimedSteps:0.00} bodies");
            Console.WriteLine($"ragdoll_awake_limbs_mean: {awake / TimedSteps:0.0} limbs");
            Console.WriteLine($"ragdoll_widest_joint_gap: {gap * 100f:0.0} cm");
            Console.WriteLine($"ragdoll_widest_joint_gap_mean: {gapSum * 100.0 / TimedSteps:0.00} cm");
        }
        finally { GameData.Use(null); }
    }

    static Figure Build(int index)
    {
        var root = new GameObject("figure " + index);
        var model = new GameObject("model " + index);
        model.transform.SetParent(root.transform, false);
        var animator = model.AddComponent<Animator>();
        SoldierRig.Build(model.transform);
        var ragdoll = model.AddComponent<PlayerRagdoll>();
        ragdoll.Reusable = true;
        ragdoll.RightHand = animator.GetBoneTransform(HumanBodyBones.RightHand);
        RagdollBuilder.Build(animator, ragdoll);
        var joints = new List<(Rigidbody, Joint, Vector3)>();
        foreach (var body in ragdoll.rigidBodys)
            if (body.GetComponent<Joint>() is { connectedBody: { } parent } joint)
                joints.Add((body, joint, parent.transform.InverseTransformPoint(body.transform.TransformPoint(joint.anchor))));
        return new Figure { Root = root, Ragdoll = ragdoll, Joints = joints.ToArray() };
    }

    static void Place(Figure f, TestMap map, Random rng)
    {
        float x = map.size * 0.5f + (float)(rng.NextDouble() * 2 - 1) * Patch;
        float z = map.size * 0.5f + (float)(rng.NextDouble() * 2 - 1) * Patch;
        f.Root.transform.SetPositionAndRotation(map.Ground(x, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * MathF.Tau)));
    }

    static void Step(HeadlessHost host, Figure[] figures, TestMap map, Random rng, ref float now, ref int deaths)
    {
        foreach (var f in figures)
        {
            if (now < f.Next) continue;
            if (f.Down)
            {
                f.Ragdoll.Reassemble();
                Place(f, map, rng);
                f.Down = false;
                f.Next = now + StandSeconds;
                continue;
            }
            var run = new Vector3((float)(rng.NextDouble() * 2 - 1), 0f, (float)(rng.NextDouble() * 2 - 1)) * 2f;
            bool blast = deaths % 5 == 4;
            var feet = f.Root.transform.position + new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f) * 3f;
            f.Ragdoll.Ragdolled(new RagdollInfo(feet, run, blast, AutoDestroy: true, weaponId: 0));
            deaths++;
            f.Down = true;
            f.Next = now + LieSeconds;
        }
        host.Step();
        now += StepSeconds;
    }

    /// <summary>How far apart the two halves of any joint of a fallen body are: limbs coming off show here.</summary>
    static float WidestJointGap(Figure[] figures)
    {
        float widest = 0f;
        foreach (var f in figures)
        {
            if (!f.Down) continue;
            foreach (var (limb, joint, onParent) in f.Joints)
            {
                var a = limb.transform.TransformPoint(joint.anchor);
                var b = joint.connectedBody!.transform.TransformPoint(onParent);
                widest = MathF.Max(widest, Vector3.Distance(a, b));
            }
        }
        return widest;
    }

    static int AwakeLimbs(Figure[] figures)
    {
        int n = 0;
        foreach (var f in figures)
            foreach (var body in f.Ragdoll.rigidBodys)
                if (!body.isKinematic && !body.IsSleeping()) n++;
        return n;
    }
}
