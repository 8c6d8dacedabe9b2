/*
 * Checks what the singleton bases and DontDestroyOnLoad do with a second copy, and what stays
 * reachable afterwards. SingletonComponent removes the duplicate during AddComponent, Singleton at
 * the end of the frame, and SingletonBehavior keeps it but goes on returning the first. Tests
 * therefore step the host only where removal is deferred.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

public class SingletonTests
{
    class ScenePanel : Singleton<ScenePanel> { }
    class AdHub : SingletonComponent<AdHub> { }
    class Network : SingletonBehavior<Network> { }

    readonly HeadlessHost host = new(seed: 1);

    public SingletonTests()
    {
        // The scenes build nothing, so what is alive after a load is what survived it.
        SceneManager.Register("Menu", 0, _ => { });
        SceneManager.Register("Battle", 1, _ => { });
    }

    [Fact]
    public void A_second_SingletonComponent_is_destroyed_while_it_is_created_and_the_first_stays_reachable()
    {
        var first = new GameObject("first").AddComponent<AdHub>();
        // The object is kept in its own variable because it is already destroyed when AddComponent
        // returns.
        var secondObject = new GameObject("second");
        secondObject.AddComponent<AdHub>();

        Assert.False(EngineObject.IsAlive(secondObject));
        Assert.Same(first, AdHub.Instance);

        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(AdHub.Instance);
    }

    [Fact]
    public void A_second_Singleton_is_destroyed_at_the_end_of_the_frame()
    {
        var first = new GameObject("first").AddComponent<ScenePanel>();
        var second = new GameObject("second").AddComponent<ScenePanel>();

        Assert.True(EngineObject.IsAlive(second.gameObject));
        host.Step();
        Assert.False(EngineObject.IsAlive(second.gameObject));
        // Removing the duplicate must not clear the stored instance, which still belongs to the
        // first.
        Assert.Same(first, ScenePanel.Instance);
        Assert.True(ScenePanel.IsInitialized);

        EngineObject.DestroyImmediate(first.gameObject);
        Assert.False(ScenePanel.IsInitialized);
    }

    [Fact]
    public void SingletonBehavior_creates_one_on_demand_that_survives_scene_loads()
    {
        // No Network component exists yet, so this call has to make one, on an object named after
        // the type.
        var created = Network.GetInstance();

        Assert.Equal("Network", created.gameObject.name);
        Assert.Same(created, Network.Instance);

        var extra = new GameObject("extra").AddComponent<Network>();
        host.Loop.LoadScene("Battle");

        Assert.True(EngineObject.IsAlive(created));
        Assert.True(EngineObject.IsAlive(extra)); // every copy is kept; only the first is the stored one
        Assert.Same(created, Network.Instance);
    }

    [Fact]
    public void DontDestroyOnLoad_keeps_the_first_copy_and_removes_later_ones()
    {
        var first = new GameObject("persistent");
        first.AddComponent<DontDestroyOnLoad>();
        host.Loop.LoadScene("Menu");
        Assert.True(EngineObject.IsAlive(first));

        var copy = new GameObject("persistent");
        copy.AddComponent<DontDestroyOnLoad>();
        host.Step();

        Assert.False(EngineObject.IsAlive(copy));
        host.Loop.LoadScene("Battle");
        // A second load shows that removing the later copy did not cost the first its protection.
        Assert.True(EngineObject.IsAlive(first));
    }
}
