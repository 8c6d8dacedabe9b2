/*
 * Tests the ways of looking up objects: by component type or interface, by tag, by name or path,
 * and by layer. The constructor builds one small hierarchy for the tests, an active root with a
 * child and an inactive root, and they switch parts of it off or destroy them to see what the
 * searches still return.
 */
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Core;

public sealed class FindTests : EngineTest
{
    readonly GameObject lit, unlit, nested;

    /// <summary>
    /// The objects are made in the constructor body because the base class's host exists by then;
    /// field initialisers here would run before it was created.
    /// </summary>
    public FindTests()
    {
        lit = new GameObject("lit", typeof(Beacon));
        unlit = new GameObject("unlit", typeof(Beacon));
        unlit.SetActive(false);
        nested = GameObject.Create("nested", default, lit.transform);
        nested.AddComponent<Jukebox>();
    }

    [Fact]
    public void TypeSearchesSkipInactiveObjectsUnlessAsked()
    {
        Assert.Same(lit.GetComponent<Beacon>(), EngineObject.FindFirstObjectByType<Beacon>());
        Assert.Single(EngineObject.FindObjectsByType<Beacon>());
        Assert.Equal(2, EngineObject.FindObjectsByType<Beacon>(includeInactive: true).Count);

        lit.SetActive(false);
        // With lit switched off, both beacons are inactive, so nothing is left to find.
        Assert.Null(EngineObject.FindFirstObjectByType<Beacon>());
        Assert.Null(EngineObject.FindFirstObjectByType<Jukebox>());            // inactive through its parent
        Assert.NotNull(EngineObject.FindFirstObjectByType<Jukebox>(includeInactive: true));
    }

    [Fact]
    public void InterfaceSearchesFindEveryImplementerInHierarchyOrder()
    {
        var found = EngineObject.FindObjectsByType<ISignal>(includeInactive: true);
        // The order is depth first, not by creation: nested was made last but comes before unlit
        // because its parent is the first root.
        Assert.Equal(new object[] { lit.GetComponent<Beacon>()!, nested.GetComponent<Jukebox>()!, unlit.GetComponent<Beacon>()! }, found);
        Assert.IsType<Beacon>(EngineObject.FindFirstObjectByType<ISignal>());
        Assert.Same(lit.GetComponent<Beacon>(), lit.GetComponentInChildren<ISignal>());
        // nested has no Beacon of its own, so the search has to climb to its parent.
        Assert.Same(lit.GetComponent<Beacon>(), nested.GetComponentInParent<Beacon>());
        Assert.Single(nested.GetComponentsInChildren<ISignal>());
    }

    [Fact]
    public void DestroyedObjectsAreNotFound()
    {
        EngineObject.DestroyImmediate(lit);
        // nested was destroyed along with its parent, so even a search that includes inactive
        // objects misses its Jukebox.
        Assert.Null(EngineObject.FindFirstObjectByType<Jukebox>(includeInactive: true));
        Assert.Same(unlit.GetComponent<Beacon>(), EngineObject.FindFirstObjectByType<Beacon>(includeInactive: true));
    }

    [Fact]
    public void TagSearchesSeeActiveObjectsOnly()
    {
        lit.tag = "Player";
        nested.tag = "Player";
        unlit.tag = "Player";

        Assert.Same(lit, GameObject.FindWithTag("Player"));
        Assert.Equal(new[] { lit, nested }, GameObject.FindGameObjectsWithTag("Player"));
        Assert.True(nested.GetComponent<Jukebox>()!.CompareTag("Player"));

        lit.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
    }

    [Fact]
    public void NameSearchesWalkPathsAndSkipInactiveObjects()
    {
        Assert.Same(nested, GameObject.Find("nested"));
        Assert.Same(nested, GameObject.Find("lit/nested"));
        Assert.Null(GameObject.Find("unlit"));
        Assert.Null(GameObject.Find("lit/missing"));
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        // Layer names are static and outlive a test, so they are reset before use and again in the
        // finally block.
        Layers.Reset();
        Layers.SetName(8, "Soldier");
        try
        {
            Assert.Equal(8, LayerMask.NameToLayer("Soldier"));
            Assert.Equal("Soldier", Layers.LayerToName(8));
            Assert.Equal(-1, Layers.NameToLayer("Ghost"));
            Assert.Equal((1 << 0) | (1 << 5) | (1 << 8), LayerMask.GetMask("Default", "UI", "Soldier"));

            // An unknown name adds no bit to the mask and is reported as a warning.
            Assert.Equal(1 << 8, LayerMask.GetMask("Ghost", "Soldier"));
            Assert.Contains(log.Warnings, w => w.Contains("Ghost"));

            LayerMask mask = LayerMask.GetMask("Soldier");
            Assert.True(mask.Contains(8));
            Assert.False(mask.Contains(0));
            // C# uses only the low five bits of an int's shift count, so 1 << 40 equals 1 << 8;
            // without a range check layer 40 would pass as layer 8.
            Assert.False(mask.Contains(40));
            Assert.True(LayerMask.Everything.Contains(31));
        }
        finally { Layers.Reset(); }
    }
}
