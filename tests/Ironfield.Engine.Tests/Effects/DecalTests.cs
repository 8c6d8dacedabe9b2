/*
 * Exercises decals from placement to the draw list: how the pool reuses its slots, how a mark
 * fades, and how it sits on whatever it is attached to. Placing or adding a decal only sets up
 * objects; the tests step the host before they read EffectsDrawList.Current. A frame lasts 1/64
 * second, so frame counts here stand for exact times.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Effects;

public class DecalTests : EffectsTest
{
    static readonly Color Soot = new(0.1f, 0.1f, 0.1f, 0.8f);

    [Fact]
    public void The_mark_after_a_full_ring_replaces_the_oldest()
    {
        var pool = new DecalPool(3);
        // ToArray runs the four placements once. Left lazy, the query would place new marks
        // whenever it was enumerated.
        var placed = Enumerable.Range(0, 4).Select(i => pool.Place(new Vector3(i, 1, 0), Vector3.UnitY, 0.1f, Soot)).ToArray();

        Assert.Same(placed[0], placed[3]);
        Assert.Equal(3, placed.Distinct().Count());
        // The point's Y of 1 becomes 1.01 because the pool lifts marks along the normal by its
        // default surface offset.
        Assert.Equal(new Vector3(3, 1.01f, 0), placed[3].transform.position, new VectorNear(1e-5f));
        Assert.Same(placed[3], pool[0]);
        host.Step();
        Assert.Equal(3, EffectsDrawList.Current.decals.Length);
    }

    [Fact]
    public void A_decal_holds_then_fades_away_and_a_reused_one_starts_fresh()
    {
        var pool = new DecalPool(1) { lifetime = 1f, fadeTime = 1f };
        pool.Place(Vector3.Zero, Vector3.UnitY, 0.1f, Soot);

        // Frames add up over the calls: 32, then 96, then 129, or 0.5, 1.5 and just over 2
        // seconds. A decal missing from the draw list counts as alpha 0.
        float AlphaAfter(int frames)
        {
            host.Step(frames);
            var decals = EffectsDrawList.Current.decals;
            return decals.Length == 0 ? 0f : decals[0].color.a;
        }

        Assert.Equal(0.8f, AlphaAfter(32), 4);  // 0.5 s
        Assert.Equal(0.4f, AlphaAfter(64), 4);  // 1.5 s: half faded
        Assert.Equal(0f, AlphaAfter(33));       // past 2 s: gone
        // The faded decal is hidden, not destroyed, so the next Place can reuse it and must reset
        // its age.
        Assert.False(pool[0]!.isVisible);

        pool.Place(Vector3.Zero, Vector3.UnitY, 0.1f, Soot);
        Assert.Equal(0.8f, AlphaAfter(1), 4);
    }

    [Fact]
    public void A_decal_lies_on_the_surface_facing_out_at_its_size_whatever_it_is_stuck_to()
    {
        var wall = GameObject.Create("wall", new Vector3(0, 0, 5));
        // The uneven scale would stretch a child by default, so the 0.25 size checked below shows
        // that the decal cancels its parent's scale.
        wall.transform.localScale = new Vector3(2, 3, 4);
        var pool = new DecalPool(4) { surfaceOffset = 0f };

        pool.Place(new Vector3(1, 2, 5), -Vector3.UnitZ, 0.25f, Soot, wall.transform);
        host.Step();

        var d = Assert.Single(EffectsDrawList.Current.decals.ToArray());
        var near = new VectorNear(1e-4f);
        Assert.Equal(new Vector3(1, 2, 5), d.centre, near);
        Assert.Equal(-Vector3.UnitZ, d.normal, near);
        Assert.Equal(Vector3.UnitX, d.right, near); // seen from the front, right is +X
        Assert.Equal(Vector3.UnitY, d.up, near);
        Assert.Equal(0.25f, d.size.X, 4);
        Assert.Equal(0.25f, d.size.Y, 4);
        Assert.Same(EffectTextures.disc, d.texture);

        wall.transform.position += new Vector3(0, 10, 0);
        host.Step();
        Assert.Equal(new Vector3(1, 12, 5), EffectsDrawList.Current.decals[0].centre, near);
    }

    [Fact]
    public void A_decal_destroyed_with_what_it_was_stuck_to_is_made_again_when_its_slot_comes_round()
    {
        var crate = new GameObject("crate");
        var pool = new DecalPool(2);
        var first = pool.Place(Vector3.Zero, Vector3.UnitY, 0.1f, Soot, crate.transform);
        pool.Place(Vector3.One, Vector3.UnitY, 0.1f, Soot);

        EngineObject.Destroy(crate);
        host.Step();
        // The variable still holds a reference, but comparing a destroyed object with null gives
        // true. The pool's indexer, by contrast, returns a real null for that slot.
        Assert.True(first == null);
        Assert.Null(pool[0]);

        var again = pool.Place(new Vector3(0, 0, 7), Vector3.UnitX, 0.1f, Soot);
        Assert.True(again != null);
        Assert.NotSame(first, again);
        host.Step();
        Assert.Equal(2, EffectsDrawList.Current.decals.Length);
    }

    [Fact]
    public void A_decal_made_by_hand_draws_at_its_own_pose_and_scale()
    {
        var go = GameObject.Create("bullet hole", new Vector3(0, 0.01f, 0));
        go.transform.rotation = MathEx.LookRotation(-Vector3.UnitY, Vector3.UnitZ); // looking into the ground
        go.transform.localScale = new Vector3(2, 2, 1);
        var decal = go.AddComponent<Decal>();
        decal.size = new Vector2(0.1f, 0.2f);
        // A lifetime of zero means the decal does not expire: it is still drawn after 1000 frames,
        // over 15 seconds.
        decal.lifetime = 0f;

        host.Step(1000);

        var d = Assert.Single(EffectsDrawList.Current.decals.ToArray());
        // A decal looks into its surface, so its normal is the opposite of its forward direction.
        Assert.Equal(Vector3.UnitY, d.normal, new VectorNear(1e-5f));
        Assert.Equal(new Vector2(0.2f, 0.4f), d.size);
        Assert.Equal(decal.color, d.color);
    }
}
