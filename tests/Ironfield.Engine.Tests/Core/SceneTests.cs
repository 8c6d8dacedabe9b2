/*
 * Tests scene loading and the boundary between one engine run and the next. A scene is a
 * registered builder that spawns its objects. Loading destroys what is not marked as kept, runs
 * the builder and then wakes the new objects. A load asked for between frames happens at once,
 * while one asked for during a frame waits for the start of the next. Creating a host ends the
 * previous run, taking its kept objects and event handlers along.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Tests.Core;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// Registering only stores the builders; nothing is spawned until a test loads a scene.
    /// </summary>
    public SceneTests()
    {
        SceneManager.Register("menu", 0, _ => Spawn("menuItem"));
        SceneManager.Register("battle", 1, _ => Spawn("soldier"));
    }

    [Fact]
    public void LoadingASceneDestroysWhatIsNotKeptAndBuildsTheNewOne()
    {
        host.Loop.LoadScene("menu");
        var kept = new GameObject("music").AddComponent<Jukebox>();
        EngineObject.DontDestroyOnLoad(kept);
        var menuItem = GameObject.Find("menuItem")!;
        Scene? announced = null;
        SceneManager.sceneLoaded += s => announced = s;
        host.Step(1);

        SceneManager.LoadScene("battle");

        Assert.True(menuItem == null);
        Assert.Contains("menuItem.OnDestroy", Journal);
        Assert.True(kept != null);
        Assert.Same(kept, EngineObject.FindFirstObjectByType<Jukebox>());
        Assert.Equal("battle", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Same(SceneManager.GetActiveScene(), announced);
        // One Probe is left, the soldier, so the menu's own is gone; the kept object carries a
        // Jukebox and does not count here.
        Assert.Equal(new[] { "soldier" }, EngineObject.FindObjectsByType<Probe>().Select(p => p.gameObject.name));
        // Jukebox counts its OnDisable calls, so zero means the load did not switch the kept
        // object off even briefly.
        Assert.Equal(0, kept.disables);
    }

    [Fact]
    public void LoadByBuildIndexWorksLikeLoadByName()
    {
        SceneManager.LoadScene(1);
        Assert.Equal("battle", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("soldier"));
    }

    [Fact]
    public void LoadAskedForDuringAFrameHappensAtTheStartOfTheNext()
    {
        host.Loop.LoadScene("menu");
        var menuItem = GameObject.Find("menuItem")!.GetComponent<Probe>()!;
        menuItem.onUpdate = _ => SceneManager.LoadScene("battle");

        host.Step(1);
        Assert.True(menuItem != null);
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
        // The old scene finishes its whole frame, LateUpdate and OnGUI included, although the load
        // was requested in Update.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnGUI" }, EntriesOf("menuItem"));

        host.Step(1);
        Assert.True(menuItem == null);
        Assert.Equal("battle", SceneManager.GetActiveScene().name);
        // The soldier is built at the start of the second frame and then takes part in all of it,
        // fixed step included.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI" }, EntriesOf("soldier"));
    }

    [Fact]
    public void SceneObjectsWakeOnlyOnceTheWholeSceneIsBuilt()
    {
        bool sawLastObject = false;
        SceneManager.Register("street", 2, _ =>
        {
            var first = Spawn("first");
            // The hook is set after Spawn returns and looks for an object made later still. Both
            // work only because waking waits until the builder has finished.
            first.onAwake = _ => sawLastObject = GameObject.Find("last") != null;
            Spawn("last");
            Journal.Add("built");
        });

        SceneManager.LoadScene("street");

        Assert.True(sawLastObject);
        Assert.Equal(new[] { "built", "first.Awake", "first.OnEnable", "last.Awake", "last.OnEnable" }, Journal);
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        host.Loop.LoadScene("menu");
        var op = SceneManager.LoadSceneAsync("battle");
        op.allowSceneActivation = false;
        int completions = 0;
        op.completed += _ => completions++;

        host.Step(10);
        // However many frames pass, progress stops at 0.9 and the old scene stays active until
        // activation is allowed.
        Assert.Equal(0.9f, op.progress, 4);
        Assert.False(op.isDone);
        Assert.Equal("menu", SceneManager.GetActiveScene().name);

        op.allowSceneActivation = true;
        host.Step(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("battle", SceneManager.GetActiveScene().name);
        Assert.Equal(1, completions);

        int late = 0;
        op.completed += _ => late++;                               // subscribing after the end still hears it
        // The handler has already run by this line, with no further frame, so subscribing to a
        // finished operation calls it at once.
        Assert.Equal(1, late);
    }

    [Fact]
    public void UnknownScenesAreReportedAndChangeNothing()
    {
        host.Loop.LoadScene("menu");

        SceneManager.LoadScene("nowhere");
        SceneManager.LoadScene(42);
        var op = SceneManager.LoadSceneAsync("elsewhere");
        host.Step(2);

        Assert.Contains(log.Errors, e => e.Contains("nowhere"));
        Assert.Contains(log.Errors, e => e.Contains("42"));
        Assert.Contains(log.Errors, e => e.Contains("elsewhere"));
        // A failed load still ends as done, so code that waits on isDone does not hang.
        Assert.True(op.isDone);
        Assert.Equal("menu", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("menuItem"));
    }

    [Fact]
    public void ObjectUnparentedFromAKeptObjectStaysFindableAndKept()
    {
        host.Loop.LoadScene("menu");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var rider = Spawn("rider");
        rider.transform.SetParent(keeper.transform);

        SceneManager.LoadScene("battle");
        // The rider survived the first load through its parent. Once detached it is a root, and
        // the second load shows that it is now kept in its own right.
        rider.transform.SetParent(null);
        SceneManager.LoadScene("menu");

        Assert.True(rider != null);
        Assert.Contains(rider, EngineObject.FindObjectsByType<Probe>());
        Assert.Same(rider.gameObject, GameObject.Find("rider"));
    }

    [Fact]
    public void ObjectsMadeWhileASceneIsTornDownDoNotOutliveIt()
    {
        host.Loop.LoadScene("menu");
        GameObject? orphan = null;
        // The new object appears while the old scene is being destroyed, and must go with that
        // scene, not slip into the next.
        GameObject.Find("menuItem")!.GetComponent<Probe>()!.onDestroy = _ => orphan = new GameObject("orphan");

        SceneManager.LoadScene("battle");

        // NotNull looks at the bare reference and shows that the hook ran; the overloaded == on
        // the next line shows that the object has since been destroyed.
        Assert.NotNull(orphan);
        Assert.True(orphan == null);
    }

    [Fact]
    public void SceneLoadedHandlersBelongToOneRun()
    {
        int calls = 0;
        SceneManager.sceneLoaded += _ => calls++;
        // A new host starts a new run, so the handler subscribed above must not hear the load that
        // follows.
        new HeadlessHost();
        SceneManager.Register("empty", 0, _ => { });
        SceneManager.LoadScene("empty");
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_new_run_tears_the_old_one_down_with_its_handlers_kept_objects_and_leftovers_included()
    {
        host.Loop.LoadScene("menu");
        var music = Spawn("music");
        EngineObject.DontDestroyOnLoad(music.gameObject);
        var child = Spawn("child", music.transform);
        GameObject? leftover = null;
        // The leftover is created by the teardown itself, from a kept object's OnDestroy. It
        // carries a Probe so that its own end shows in the journal.
        music.onDestroy = _ => leftover = new GameObject("leftover").AddComponent<Probe>().gameObject;
        bool teardownSawItsOwnRun = false;
        var menuItem = GameObject.Find("menuItem")!;
        // The pattern "is not null" bypasses the overloaded operator and asks only whether Find
        // returned something, that is, whether lookups still reach the old run during teardown.
        menuItem.GetComponent<Probe>()!.onDisable = _ => teardownSawItsOwnRun = GameObject.Find("menuItem") is not null;
        host.Step();

        using var next = new HeadlessHost(seed: 8);

        // The last two entries are enough here: they show that each object was disabled and then
        // destroyed, and got nothing afterwards.
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, EntriesOf("menuItem")[^2..]);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, EntriesOf("child")[^2..]);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, EntriesOf("music")[^2..]);
        Assert.True(teardownSawItsOwnRun);
        Assert.True(menuItem == null && music == null && child == null);
        Assert.NotNull(leftover);
        Assert.Contains("leftover.OnDestroy", Journal);
    }

    [Fact]
    public void Disposing_a_host_ends_its_run_once_and_the_next_objects_start_a_fresh_one()
    {
        var soldier = Spawn("soldier");
        host.Step();

        host.Dispose();
        // The second call must do nothing, which the single OnDestroy below confirms.
        host.Dispose();

        Assert.True(soldier == null);
        Assert.Single(EntriesOf("soldier"), "OnDestroy");
        // No host is active now, yet a new object can be created and found; the next host then
        // ends that run like any other.
        var late = Spawn("late");
        Assert.Same(late, EngineObject.FindFirstObjectByType<Probe>());
        using var next = new HeadlessHost(seed: 9);
        Assert.True(late == null);
        Assert.Contains("late.OnDestroy", Journal);
    }
}
