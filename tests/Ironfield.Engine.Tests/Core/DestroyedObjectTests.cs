/*
 * Pins down what a destroyed engine object looks like to code that still holds a reference to it.
 * The C# reference stays valid, but the overloaded comparisons, Equals, IsAlive and the conversion
 * to bool must agree that the object is gone. Destroy takes effect at the end of a frame and so
 * needs host.Step before the checks, while DestroyImmediate acts within the call. The order of the
 * final callbacks is read from the Probe journal.
 */
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Core;

public sealed class DestroyedObjectTests : EngineTest
{
    public enum Ending { Destroy, DestroyImmediate, SceneLoad }

    [Theory]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.DestroyImmediate)]
    [InlineData(Ending.SceneLoad)]
    public void DestroyedObjectsLookLikeNull(Ending ending)
    {
        SceneManager.Register("next", 1, _ => { });
        var probe = Spawn("doomed");
        var go = probe.gameObject;
        var transform = go.transform;
        Assert.True(go != null);
        Assert.True(EngineObject.IsAlive(probe));
        Assert.True(go);
        Assert.False(go.Equals(null));

        switch (ending)
        {
            // Destroy only marks the object, so one frame has to run before it is dead.
            case Ending.Destroy: EngineObject.Destroy(go); host.Step(1); break;
            case Ending.DestroyImmediate: EngineObject.DestroyImmediate(go); break;
            case Ending.SceneLoad: SceneManager.LoadScene("next"); break;
        }

        // The array's element type matters: == and != are chosen by static type, so typing the
        // items as EngineObject exercises its operators for all three kinds of object.
        foreach (EngineObject dead in new EngineObject[] { go, probe, transform })
        {
            Assert.True(dead.Equals(null));
            Assert.False(EngineObject.IsAlive(dead));
            Assert.False(dead);
            Assert.False(dead != null);
            Assert.True(null == dead);
            Assert.True(dead == null);
        }
    }

    [Fact]
    public void LiveObjectsCompareByIdentity()
    {
        // Both objects share a name, so a comparison by name would wrongly call them equal.
        GameObject a = new("same"), b = new("same");
        var alsoA = a;
        Assert.True(a == alsoA);
        Assert.False(a == b);
        Assert.True(a.Equals(a));
        Assert.False(a.Equals(b));
        Assert.False(a.Equals("same"));
    }

    [Fact]
    public void GetComponentSkipsDestroyedComponents()
    {
        var go = new GameObject("pair");
        var first = go.AddComponent<Probe>();
        var second = go.AddComponent<Probe>();

        EngineObject.Destroy(first);
        Assert.Same(first, go.GetComponent<Probe>());       // deferred: still there this frame
        host.Step(1);
        Assert.Same(second, go.GetComponent<Probe>());

        EngineObject.DestroyImmediate(second);
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.TryGetComponent<Probe>(out _));
        Assert.Empty(go.GetComponents<Probe>());
        Assert.Null(go.GetComponentInChildren<Probe>());
    }

    [Fact]
    public void DestroyingAnObjectDestroysItsChildrenAndDetachesIt()
    {
        var parent = new GameObject("parent");
        var child = GameObject.Create("child", default, parent.transform).AddComponent<Probe>();
        var grandchild = GameObject.Create("grandchild", default, child.transform).AddComponent<Probe>();

        EngineObject.DestroyImmediate(child.gameObject);

        Assert.True(child == null);
        Assert.True(grandchild == null);
        Assert.Equal(0, parent.transform.childCount);
        // Destruction works from the leaves up: the grandchild gets both of its callbacks before
        // the child gets its first.
        Assert.Equal(new[] { "grandchild.OnDisable", "grandchild.OnDestroy", "child.OnDisable", "child.OnDestroy" },
            Journal.Where(e => e.EndsWith("OnDisable") || e.EndsWith("OnDestroy")));
    }

    [Fact]
    public void DestroyingTwiceIsHarmless()
    {
        var p = Spawn("twice");
        EngineObject.Destroy(p.gameObject);
        EngineObject.Destroy(p.gameObject);
        host.Step(1);
        // The frame above has already destroyed the object, so this call and the next act on a
        // dead one; the earlier pair asked twice while it was alive.
        EngineObject.Destroy(p.gameObject);
        EngineObject.DestroyImmediate(p.gameObject);
        host.Step(1);
        Assert.Single(EntriesOf("twice"), "OnDestroy");
        Assert.Empty(log.Errors);
    }
}
