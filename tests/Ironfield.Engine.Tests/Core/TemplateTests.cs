/*
 * Checks that instantiating a template builds its recipe on a new object and then places the
 * result as a whole, at a given pose or under a parent. The shared turret recipe serves the pose
 * and naming tests, which instantiate their own copies of it. The remaining cases cover lookup by
 * name, a recipe that throws, and copying of data assets. Expected errors are read back from the
 * inherited log.
 */
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Core;

public sealed class TemplateTests : EngineTest
{
    /// <summary>A turret whose barrel the recipe places one metre up and two forward, in world terms.</summary>
    static readonly Template turret = new("turret", go =>
    {
        // The scale is set before the barrel is attached: SetParent keeps the barrel's world pose,
        // so its local position becomes (0, 0.5, 1). Scaling afterwards would push it out to (0,
        // 2, 4).
        go.transform.localScale = new Vector3(2, 2, 2);
        var barrel = new GameObject("barrel");
        barrel.transform.position = new Vector3(0, 1, 2);
        barrel.transform.SetParent(go.transform);
    });

    [Fact]
    public void InstantiateAtAPoseMovesTheWholeRecipe()
    {
        var go = EngineObject.Instantiate(turret, new Vector3(10, 0, 0), MathEx.FromEuler(0, 90, 0));
        var barrel = go.transform.Find("barrel")!;

        Assert.Equal("turret", go.name);
        // The quarter turn takes the barrel's offset (0, 1, 2) to (2, 1, 0), and adding (10, 0, 0)
        // gives (12, 1, 0).
        Assert.True(Vector3.Distance(new Vector3(12, 1, 0), barrel.position) < 1e-4f, barrel.position.ToString());
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
    }

    [Fact]
    public void InstantiateUnderAParentKeepsTheRecipePoseRelativeToIt()
    {
        var hand = GameObject.Create("hand", new Vector3(0, 1.5f, 0), null).transform;
        hand.eulerAngles = new Vector3(0, 180, 0);

        var go = EngineObject.Instantiate(turret, hand);

        Assert.Same(hand, go.transform.parent);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        Assert.True(Vector3.Distance(hand.position, go.transform.position) < 1e-4f);
        // Half a turn takes (0, 1, 2) to (0, 1, -2), which is then raised by the hand's height of
        // 1.5.
        Assert.True(Vector3.Distance(new Vector3(0, 2.5f, -2), go.transform.Find("barrel")!.position) < 1e-4f);
    }

    [Fact]
    public void RegisteredTemplatesAreFoundByName()
    {
        var registered = Template.Register("crate-test", go => go.AddComponent<Beacon>());
        Assert.Same(registered, Template.Find("crate-test"));
        Assert.True(Template.Exists("crate-test"));
        Assert.NotNull(EngineObject.Instantiate(Template.Find("crate-test")!).GetComponent<Beacon>());

        // A miss returns null and also logs an error naming the template, so callers must handle
        // both.
        Assert.Null(Template.Find("no-such-template"));
        Assert.Contains(log.Errors, e => e.Contains("no-such-template"));
    }

    [Fact]
    public void AFailingRecipeIsLoggedAndWhatItBuiltStillWakes()
    {
        var broken = new Template("broken", go =>
        {
            // Added before the throw, so this probe is what the failed recipe leaves behind, and
            // it must still be woken.
            go.AddComponent<Probe>();
            throw new InvalidOperationException("recipe failed");
        });

        var go = EngineObject.Instantiate(broken);

        Assert.Contains(log.Errors, e => e.Contains("broken") && e.Contains("recipe failed"));
        Assert.Equal(new[] { "Awake", "OnEnable" }, EntriesOf("broken"));
        Assert.True(go != null);
    }

    [Fact]
    public void ComponentsShareTheirObjectsName()
    {
        var go = EngineObject.Instantiate(turret);
        var beacon = go.AddComponent<Beacon>();
        go.name = "Turret 7";
        Assert.Equal("Turret 7", beacon.name);
        Assert.Equal("Turret 7", go.transform.name);
        beacon.name = "renamed";
        Assert.Equal("renamed", go.name);
    }

    [Fact]
    public void DataAssetsAreCopiedByValue()
    {
        var original = new Numbers { damage = 30 };
        var copy = EngineObject.Instantiate(original);
        copy.damage = 45;
        Assert.Equal(30, original.damage);
        Assert.NotSame(original, copy);
    }

    sealed class Numbers : DataAsset
    {
        public int damage;
    }
}
