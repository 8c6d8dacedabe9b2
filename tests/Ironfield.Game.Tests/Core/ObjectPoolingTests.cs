/*
 * Checks how ObjectPooling builds its copies, hands them out in a ring and refuses bad
 * registrations. A pool gets its entries either from pooledPrefabs, as a scene would supply them,
 * or through RegisterObject. Instantiate then looks a pool up by name, moves and shows the next
 * copy, and returns null when there is no such pool. The constructor registers the bullet template
 * under the name that the scene entries refer to. Its build action counts the copies made, which
 * tells a reused copy from a new one.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

public class ObjectPoolingTests
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the engine run already exists
    /// when the template is registered.
    /// </summary>
    readonly HeadlessHost host = new(seed: 1);
    readonly Template bullet;
    int built;

    public ObjectPoolingTests()
    {
        bullet = Template.Register("PoolTestBullet", go =>
        {
            built++;
            go.name = $"bullet {built}";
        });
    }

    static ObjectPooling PoolFromScene(params PreRegister[] entries)
    {
        // The entries are set inside the template's build action, so the pool has them by the time
        // it makes its copies. Callers inspect the children straight after Instantiate, without
        // stepping a frame.
        var template = new Template("PoolTestScenePool", go => go.AddComponent<ObjectPooling>().pooledPrefabs = entries);
        return EngineObject.Instantiate(template).GetComponent<ObjectPooling>()!;
    }

    [Fact]
    public void A_pool_of_three_hands_out_its_copies_in_a_ring()
    {
        var pool = PoolFromScene(new PreRegister { Name = "Bullet", Prefab = "PoolTestBullet", Length = 3 });
        // The children are captured before any request, in the order they were built, to give the
        // expected ring order.
        var copies = pool.transform.children.Select(t => t.gameObject).ToArray();
        Assert.Equal(3, copies.Length);
        Assert.All(copies, c => Assert.False(c.activeSelf));

        var handed = new List<GameObject>();
        for (int i = 0; i < 4; i++)
            handed.Add(pool.Instantiate("Bullet", new Vector3(i, 0, 0), Quaternion.Identity)!);

        Assert.Equal(new[] { copies[0], copies[1], copies[2], copies[0] }, handed);
        Assert.True(handed[0].activeSelf);
        Assert.Equal(new Vector3(3, 0, 0), copies[0].transform.position); // the fourth request moved the first copy
        // Four requests were served by three builds, so the fourth reused a copy that was still
        // showing.
        Assert.Equal(3, built);
    }

    [Fact]
    public void A_copy_destroyed_by_its_user_is_rebuilt_on_its_next_turn()
    {
        var pool = new GameObject("pool").AddComponent<ObjectPooling>();
        pool.RegisterObject("Bullet", bullet, 2);
        var first = pool.Instantiate("Bullet", Vector3.Zero, Quaternion.Identity)!;
        // This uses the second slot, so the next request comes back to the slot whose copy is
        // destroyed below.
        pool.Instantiate("Bullet", Vector3.Zero, Quaternion.Identity);
        EngineObject.DestroyImmediate(first);

        var rebuilt = pool.Instantiate("Bullet", new Vector3(0, 5, 0), Quaternion.Identity)!;

        Assert.True(EngineObject.IsAlive(rebuilt));
        Assert.NotSame(first, rebuilt);
        Assert.True(rebuilt.activeSelf);
        Assert.Same(pool.transform, rebuilt.transform.parent);
        Assert.Equal(new Vector3(0, 5, 0), rebuilt.transform.position);
        // Takes the other slot's turn, so that the request after it lands on the rebuilt copy
        // again.
        pool.Instantiate("Bullet", Vector3.Zero, Quaternion.Identity);
        Assert.Same(rebuilt, pool.Instantiate("Bullet", Vector3.Zero, Quaternion.Identity)); // the new copy stays in the ring
    }

    [Fact]
    public void A_copy_given_a_parent_rides_on_it_and_comes_home_when_handed_out_without_one()
    {
        var pool = new GameObject("pool").AddComponent<ObjectPooling>();
        // With a length of one, the second request must return the same copy, so the test can keep
        // checking the first reference.
        pool.RegisterObject("Blood", bullet, 1);
        var victim = GameObject.Create("victim", new Vector3(10, 0, 0));

        var blood = pool.Instantiate("Blood", new Vector3(10, 1, 0), Quaternion.Identity, victim.transform)!;
        Assert.Same(victim.transform, blood.transform.parent);
        // The position is in world space even with a parent: read as local to the victim at x =
        // 10, it would have put the copy at x = 20.
        Assert.Equal(new Vector3(10, 1, 0), blood.transform.position);

        pool.Instantiate("Blood", new Vector3(-4, 0, 0), Quaternion.Identity);
        Assert.Same(pool.transform, blood.transform.parent);
        Assert.Equal(new Vector3(-4, 0, 0), blood.transform.position);
    }

    [Fact]
    public void A_pool_without_a_template_is_skipped_with_a_warning()
    {
        // Capture starts before the pool is made, because the warning is logged while the entries
        // are being registered.
        using var log = Log.Capture();

        var pool = PoolFromScene(
            new PreRegister { Name = "Blood", Prefab = "", Length = 3 },
            new PreRegister { Name = "Bullet", Prefab = "PoolTestBullet", Length = 1 });

        Assert.Contains("Can't pooled the prefab for: Blood because the prefab has not been assigned.", log.Warnings);
        Assert.Null(pool.Instantiate("Blood", Vector3.Zero, Quaternion.Identity));
        // The bad entry comes first in the list, so this shows that registration goes on past it.
        Assert.NotNull(pool.Instantiate("Bullet", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void An_unknown_pool_name_is_an_error_and_hands_out_nothing()
    {
        var pool = new GameObject("pool").AddComponent<ObjectPooling>();
        using var log = Log.Capture();

        Assert.Null(pool.Instantiate("ImpactWood", Vector3.Zero, Quaternion.Identity));
        Assert.Contains("Object ImpactWood has not been register for pooling.", log.Errors);
    }

    [Fact]
    public void An_empty_pool_or_a_second_pool_of_one_name_is_refused()
    {
        var pool = new GameObject("pool").AddComponent<ObjectPooling>();
        using var log = Log.Capture();

        pool.RegisterObject("Empty", bullet, 0);
        pool.RegisterObject("Bullet", bullet, 2);
        pool.RegisterObject("Bullet", bullet, 5);

        // One error is for the zero length and one for the repeated name. They are counted before
        // the lookup of Empty, since asking for an unknown pool logs an error too.
        Assert.Equal(2, log.Errors.Count());
        Assert.Null(pool.Instantiate("Empty", Vector3.Zero, Quaternion.Identity));
        // Only the first Bullet registration left copies; the refused one of five added none.
        Assert.Equal(2, pool.transform.childCount);
    }

    [Fact]
    public void Instance_finds_the_pool_of_the_scene()
    {
        var pool = new GameObject("pool").AddComponent<ObjectPooling>();
        Assert.Same(pool, ObjectPoolingBase.Instance);
    }

    [Fact]
    public void Copies_woken_with_the_scene_make_nothing_on_their_first_showing()
    {
        var flash = Template.Register("PoolTestFlash", go =>
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.loop = false;
            ps.main.duration = 0.5f;
            ps.main.startLifetime = new FloatRange(1f, 1f);
            ps.emission.SetBurstOnly(40, 0f);
            go.AddComponent<TrailRenderer>().time = 0.5f;
        });
        var pool = new GameObject("pool").AddComponent<ObjectPooling>();
        pool.RegisterObject("Flash", flash, 8);
        var early = pool.Instantiate("Flash", new Vector3(0, 50, 0), Quaternion.Identity)!;
        // These frames let the hidden copies do their first-time work before anything is measured.
        // The copies must be hidden again afterwards, apart from the one already handed out.
        host.Step(3);
        Assert.True(early.activeSelf); // a copy already out is left showing
        Assert.All(pool.transform.children.Skip(1), t => Assert.False(t.gameObject.activeSelf));

        // The reading is taken after the assertions above, because those allocate on this thread
        // themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Starts at 1 because the first copy is already out; seven requests use up the other seven
        // without wrapping round to it.
        for (int i = 1; i < 8; i++) pool.Instantiate("Flash", new Vector3(i * 5, 50, 0), Quaternion.Identity);
        host.Step(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The burst of 40 must appear once per copy, so the preparation has neither used it up nor
        // added to it.
        Assert.All(pool.transform.children, t => Assert.True(t.GetComponent<ParticleSystem>()!.particleCount == 40));
    }
}
