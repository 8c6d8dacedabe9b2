using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// What bullets leave where they strike (impact effects, blood and holes), noted as plain records while the physics
/// steps run and put in place once a frame after them. A battle strikes hundreds of times a step; placing each one
/// at once moved and reparented a pooled object per hit. Every kind is drawn from a ring of copies, so of the marks
/// of one frame only the newest that fit in their ring are placed: the older ones would have been taken again before
/// the frame was drawn. A mark is kept where it struck on what it struck, so one on something that moved since (a
/// vehicle, a swaying limb) is put on it as it stands now; one on something destroyed since went with it.
/// </summary>
static class BulletMarks
{
    /// <summary>The kinds of mark: the pooled effects by surface, blood, and a hole from the scene's decal manager.</summary>
    internal const int Wood = 0, Concrete = 1, Dirt = 2, Metal = 3, Water = 4, Other = 5, Blood = 6, Hole = 7;

    const int Kinds = 8;

    /// <summary>The pool names of the effect kinds, by kind.</summary>
    static readonly string[] effects =
    {
        Bullet.ImpactWood, Bullet.ImpactConcrete, Bullet.ImpactDirt, Bullet.ImpactMetal, Bullet.ImpactWater, Bullet.ImpactDefaul, Bullet.Blood,
    };

    struct Mark
    {
        public int kind;
        public Vector3 point, normal;
        public Quaternion rotation;
        public Collider collider;
        /// <summary>The pose of what was struck at the moment it was struck.</summary>
        public Matrix4x4 onWorld;
        public Quaternion onRotation;
    }

    static EngineLoop? installedOn;
    static readonly Action place = Place;
    static Mark[] marks = new Mark[256];
    static int count;

    /// <summary>Marks noted and not yet placed in this run.</summary>
    public static int Pending => ReferenceEquals(installedOn, EngineLoop.Current) ? count : 0;

    /// <summary>Notes a mark of <paramref name="kind"/> at <paramref name="point"/> on <paramref name="collider"/>, turned by <paramref name="rotation"/>.</summary>
    public static void Add(int kind, Collider collider, in Vector3 point, in Vector3 normal, in Quaternion rotation)
    {
        EnsureInstalled();
        if (count == marks.Length) Array.Resize(ref marks, marks.Length * 2);
        var on = collider.transform;
        ref var m = ref marks[count++];
        m.kind = kind;
        m.point = point;
        m.normal = normal;
        m.rotation = rotation;
        m.collider = collider;
        m.onWorld = on.localToWorldMatrix;
        m.onRotation = on.rotation;
    }

    /// <summary>Hooks into the running engine loop once per run; a new run starts with nothing noted.</summary>
    static void EnsureInstalled()
    {
        var loop = EngineLoop.Current;
        if (loop is null || ReferenceEquals(loop, installedOn)) return;
        Array.Clear(marks);
        count = 0;
        installedOn = loop;
        loop.AddSystem(FrameStage.AfterUpdate, place);
    }

    static void Place()
    {
        if (count == 0) return;
        var pool = ObjectPoolingBase.Instance;
        var decals = DecalManagerBase.Instance;
        // How many of each kind are left unplaced: all but the newest that their ring holds.
        Span<int> skip = stackalloc int[Kinds];
        for (int i = 0; i < count; i++) skip[marks[i].kind]++;
        for (int k = 0; k < Kinds; k++)
        {
            int room = k == Hole ? decals != null ? decals.Capacity : 0 : pool != null ? pool.Copies(effects[k]) : 0;
            skip[k] = Math.Max(0, skip[k] - room);
        }
        // Placing runs game code, which may strike again; those marks wait for the next frame.
        int placing = count;
        for (int i = 0; i < placing; i++)
        {
            ref var m = ref marks[i];
            if (skip[m.kind] > 0) skip[m.kind]--;
            else Put(m, pool, decals);
        }
        int left = count - placing;
        Array.Copy(marks, placing, marks, 0, left);
        Array.Clear(marks, left, count - left);
        count = left;
    }

    static void Put(in Mark m, ObjectPoolingBase? pool, DecalManagerBase? decals)
    {
        var collider = m.collider;
        if (collider == null) return;
        var on = collider.transform;
        var point = m.point;
        var normal = m.normal;
        var rotation = m.rotation;
        var now = on.localToWorldMatrix;
        if (now != m.onWorld && Matrix4x4.Invert(m.onWorld, out var back))
        {
            point = Vector3.Transform(point, back * now);
            var turn = on.rotation * Quaternion.Inverse(m.onRotation);
            normal = Vector3.Transform(normal, turn);
            rotation = Quaternion.Normalize(turn * rotation);
        }
        if (m.kind == Hole)
        {
            if (decals != null) decals.InstanceDecal(collider, point, normal);
        }
        else if (pool != null)
        {
            var effect = pool.Instantiate(effects[m.kind], point, rotation, on, out bool wasOut);
            if (effect != null && wasOut) StartOver(effect);
        }
    }

    /// <summary>
    /// An effect taken again while still out is started over where it now is, without switching it off and on: its
    /// last burst, already in the world, plays out where it was.
    /// </summary>
    static void StartOver(GameObject effect)
    {
        var burst = effect.GetComponent<ParticleSystem>();
        if (burst != null) burst.Restart();
        var sound = effect.GetComponent<BulletImpactSound>();
        if (sound != null) sound.Play();
    }
}
