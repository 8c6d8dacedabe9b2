/*
 * Checks that bullet marks are queued when a bullet strikes and placed later, when the frame is
 * stepped. Strike hands BulletMarks.Add a world point, a normal and a rotation, and range.Step
 * then hangs the mark on the struck object as its child, so a test can move or destroy that object
 * in between. Holes sit in the slots of a ring in range.Decals, while concrete impacts are pooled
 * copies, found by name under the object they hang on.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

/// <summary>The marks bullets leave, placed once a frame after the steps in which they struck.</summary>
public sealed class BulletMarksTests : IDisposable
{
    readonly BallisticsRange range = new();

    public void Dispose() => range.Dispose();

    static GameObject Crate(Vector3 at) => BallisticsRange.Box("crate", at, new Vector3(2f, 2f, 2f), Bullet.ConcreteTag, GameLayers.Environment);

    /// <summary>A mark on the crate's top face at <paramref name="x"/> across it, as a bullet coming down would leave it.</summary>
    static void Strike(int kind, GameObject crate, float x)
    {
        // The crate is 2 high with its origin at its centre, so local y = 1 is the top face.
        var point = crate.transform.TransformPoint(new Vector3(x, 1f, 0f));
        var normal = crate.transform.up;
        // Blood is turned so that its up follows the normal, the other kinds so that their forward
        // does. A placed hole nevertheless faces the opposite way, into the surface, as the
        // moving-crate test checks.
        var turn = kind == BulletMarks.Blood ? MathEx.FromToRotation(Vector3.UnitY, normal) : MathEx.LookRotation(normal);
        BulletMarks.Add(kind, crate.GetComponent<Collider>()!, point, normal, turn);
    }

    [Fact]
    public void Of_one_frames_holes_only_the_newest_that_the_ring_holds_are_placed()
    {
        range.Decals.maxDecalInstances = 3;
        var crate = Crate(new Vector3(0f, 1f, 10f));
        // Five holes go in from oldest to newest at -0.8, -0.4, 0, 0.4 and 0.8; with three slots
        // the first two must drop out.
        for (int i = 0; i < 5; i++) Strike(BulletMarks.Hole, crate, -0.8f + 0.4f * i);
        range.Step();

        // The crate stands unrotated at x = 0, so world X equals the offset given to Strike.
        // Sorting keeps the check independent of which slot a hole landed in.
        var placed = range.Decals.decalPool.Select(h => h!.transform.position.X).Order().ToArray();
        Assert.Equal(new[] { 0f, 0.4f, 0.8f }, placed, new ToleranceComparer(1e-4f));
        Assert.All(range.Decals.decalPool, h => Assert.Same(crate.transform, h!.transform.parent));
    }

    [Theory]
    [InlineData(BulletMarks.Hole)]
    [InlineData(BulletMarks.Concrete)]
    [InlineData(BulletMarks.Blood)]
    public void A_mark_on_something_that_moves_before_it_is_placed_sits_where_it_struck_on_it(int kind)
    {
        var crate = Crate(new Vector3(0f, 1f, 10f));
        Strike(kind, crate, 0.5f);
        // Driven off and tipped over between the strike and the end of the frame.
        crate.transform.SetPositionAndRotation(new Vector3(6f, 3f, -4f), Quaternion.CreateFromYawPitchRoll(0.8f, 0.3f, 1.1f));
        range.Step();

        // After a single hole has been placed, currentPool is the index of the slot that holds it.
        var mark = kind == BulletMarks.Hole ? range.Decals.decalPool[range.Decals.currentPool]!.transform : Single(crate.transform, kind);
        Assert.Same(crate.transform, mark.parent);
        // In the crate's own space the strike point does not change when the crate moves, so (0.5,
        // 1, 0) is expected whatever the new pose; 0.02 leaves room for a slight offset from the
        // face.
        var onCrate = crate.transform.InverseTransformPoint(mark.position);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 1f, 0f), onCrate) < 0.02f, $"on the crate at {onCrate}");
        // A hole faces into the face it is on, an impact sprays out of it and blood along its up.
        var along = kind switch
        {
            BulletMarks.Hole => -mark.forward,
            BulletMarks.Blood => mark.up,
            _ => mark.forward,
        };
        Assert.True(Vector3.Distance(crate.transform.up, along) < 1e-3f, $"facing {along}, the face is {crate.transform.up}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hole_on_something_destroyed_in_its_frame_goes_with_it_and_the_ring_carries_on(bool atOnce)
    {
        // With one slot, the later hole on the wall has to reuse the slot whose hole was lost with
        // the crate.
        range.Decals.maxDecalInstances = 1;
        var crate = Crate(new Vector3(0f, 1f, 10f));
        Strike(BulletMarks.Hole, crate, 0f);
        Strike(BulletMarks.Concrete, crate, 0f);
        if (atOnce) EngineObject.DestroyImmediate(crate);
        else EngineObject.Destroy(crate);
        range.Step();

        var hole = range.Decals.decalPool[0];
        // The slot may hold null or a hole that is switched off; either counts as no hole showing.
        Assert.False(hole != null && hole.gameObject.activeInHierarchy, "no hole shows where nothing is left");
        Assert.DoesNotContain(range.Pool.transform.children, c => c.gameObject.name == Bullet.ImpactConcrete && c.gameObject.activeInHierarchy);

        var wall = Crate(new Vector3(5f, 1f, 10f));
        Strike(BulletMarks.Hole, wall, 0.2f);
        range.Step();
        hole = range.Decals.decalPool[0]!;
        Assert.True(hole.gameObject.activeInHierarchy);
        Assert.Same(wall.transform, hole.transform.parent);
    }

    [Fact]
    public void An_impact_taken_again_while_it_still_shows_bursts_and_sounds_anew_where_it_is_put()
    {
        var crate = Crate(new Vector3(0f, 1f, 10f));
        int copies = range.Pool.Copies(Bullet.ImpactConcrete);
        // The strikes are spread 1.8 / copies apart across the face, so that a single impact can
        // be picked out by its x.
        for (int i = 0; i < copies; i++) Strike(BulletMarks.Concrete, crate, -0.9f + 1.8f * i / copies);
        range.Step(3);
        var again = Single(crate.transform, BulletMarks.Concrete, 0.9f - 1.8f / copies, out int before);
        Assert.Equal(copies, before);
        var burst = again.GetComponent<ParticleSystem>()!;
        var sound = again.GetComponent<AudioSource>()!;
        sound.Stop();
        burst.Clear();

        // The ring has gone round: the oldest copy, still out on the crate and still switched on, is taken again.
        var wall = Crate(new Vector3(8f, 1f, 10f));
        Strike(BulletMarks.Concrete, wall, 0.3f);
        range.Step(2);

        var taken = Single(wall.transform, BulletMarks.Concrete);
        Assert.True(taken.GetComponent<ParticleSystem>()!.particleCount > 0, "it bursts again");
        Assert.True(taken.GetComponent<AudioSource>()!.isPlaying, "it sounds again");
        Assert.True(Vector3.Distance(wall.transform.TransformPoint(new Vector3(0.3f, 1f, 0f)), taken.position) < 1e-3f);
    }

    static Transform Single(Transform on, int kind) => Single(on, kind, float.NaN, out _);

    /// <summary>The one effect of that kind hanging on <paramref name="on"/> (at <paramref name="x"/> on it when given), and how many hang there.</summary>
    static Transform Single(Transform on, int kind, float x, out int count)
    {
        string name = kind == BulletMarks.Blood ? Bullet.Blood : Bullet.ImpactConcrete;
        var found = on.children.Where(c => c.gameObject.name == name && c.gameObject.activeInHierarchy).ToArray();
        // Counted before the filter on x, so it covers the effects of this kind that are active on
        // the object, wherever they sit. NaN stands for no x given, and then exactly one effect
        // must hang there.
        count = found.Length;
        if (float.IsNaN(x)) return Assert.Single(found);
        return found.Single(c => MathF.Abs(on.InverseTransformPoint(c.position).X - x) < 1e-3f);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Numbers within the tolerance count as equal, and equal items must share a hash code, so
        /// one constant serves for them all.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
