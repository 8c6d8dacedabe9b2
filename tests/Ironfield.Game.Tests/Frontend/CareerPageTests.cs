/*
 * Checks the career page inside a HudScene: opening and fading, choosing a career, locking by
 * price, deploying, and following the match state. The constructor builds the scene, captures
 * reported events and creates the page; tests then drive it through events, button clicks or
 * direct calls and read its widgets. Prices, progress and the last career come from the static
 * CareerStore.Current, which a test may replace with PricedCareers and which Dispose resets. Many
 * checks run no frame after the action, so they also require the page to react at once.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Frontend;
using Ironfield.Game.Hud;
using Ironfield.Game.Tests.Hud;

namespace Ironfield.Game.Tests.Frontend;

/// <summary>A career store with set prices and progress, as the profile and the remote configuration will give.</summary>
sealed class PricedCareers : ICareerStore
{
    /// <summary>
    /// Tests change entries in place while the store is plugged in, so the next lookup sees the new
    /// numbers.
    /// </summary>
    public readonly Dictionary<PlayerClass, (int progress, int price)> Careers = new();

    public PlayerClass LastCareer { get; set; }

    /// <summary>
    /// A career without an entry has progress 0 and price 0, which makes it free.
    /// </summary>
    public int UnlockProgress(PlayerClass career) => Careers.TryGetValue(career, out var c) ? c.progress : 0;

    public int Price(PlayerClass career) => Careers.TryGetValue(career, out var c) ? c.price : 0;
}

public sealed class CareerPageTests : IDisposable
{
    readonly HudScene scene;
    readonly UIChoiceCareer page;
    readonly List<string> reported = new();

    public CareerPageTests()
    {
        scene = new HudScene();
        // Plugged in after the scene is built, because GameRun.Start empties the service seats and
        // would drop it.
        MatchServices.reportEvent = reported.Add;
        page = CareerPage.Create();
        scene.Host.Step(1);
    }

    public void Dispose()
    {
        // The store is static: without this reset, prices or a last career set by one test would
        // reach the next.
        CareerStore.Current = new SessionCareerStore();
        scene.Dispose();
    }

    /// <summary>
    /// Buttons start at the first real career, one below the enum value: Captain is button 0 and
    /// Recon button 5. Passing true also finds an image on an inactive object.
    /// </summary>
    RawImage Highlight(PlayerClass career) => page.ChoiceCareerButtons[(int)career - 1].GetComponentInChildren<RawImage>(true)!;

    void Open() => EventHelper.DispatchSelectCareer(true);

    [Fact]
    public void The_page_waits_hidden_and_fades_in_over_half_a_second_when_opened()
    {
        var group = page.canvasGroup!;
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksRaycasts));
        Assert.False(page.SpawnButton!.interactable);

        Open();
        // Halfway through the half-second fade alpha is near 0.5, and the range leaves room for
        // frame timing. Input is already accepted during the fade; a further 0.3 seconds passes
        // the end, where alpha must be exactly 1.
        scene.Run(0.25f);
        Assert.InRange(group.alpha, 0.35f, 0.65f);
        Assert.True(group.interactable && group.blocksRaycasts);
        scene.Run(0.3f);
        Assert.Equal(1f, group.alpha);

        // Closing has no fade: no frame runs before the check.
        EventHelper.DispatchSelectCareer(false);
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksRaycasts));
    }

    [Fact]
    public void Each_button_chooses_its_career_moving_the_highlight_and_a_free_one_can_deploy()
    {
        Open();
        page.ChoiceCareerButtons[0].onClick.Invoke();
        Assert.True(Highlight(PlayerClass.Captain).enabled);

        page.ChoiceCareerButtons[5].onClick.Invoke();

        Assert.Equal(PlayerClass.Recon, scene.Manager.LocalPlayerClass);
        Assert.False(Highlight(PlayerClass.Captain).enabled);
        Assert.True(Highlight(PlayerClass.Recon).enabled);
        // Counting over the whole row catches a highlight left behind on a button the test does
        // not name.
        Assert.Equal(1, page.ChoiceCareerButtons.Count(b => b.GetComponentInChildren<RawImage>(true)!.enabled));
        Assert.True(page.SpawnButton!.interactable);
        Assert.False(page.ADButton!.activeSelf);
        // The default store asks nothing for Recon, and 0 of 0 counts as unlocked.
        Assert.Equal("进度：0/0", page.ADCount!.text);
    }

    [Fact]
    public void A_locked_career_shows_its_progress_and_cannot_deploy()
    {
        var store = new PricedCareers();
        // Progress 2 is below price 3, so the career is locked.
        store.Careers[PlayerClass.Recon] = (2, 3);
        CareerStore.Current = store;
        Open();

        page.OnClickChoiceCareer((int)PlayerClass.Recon);
        Assert.Equal("进度：2/3", page.ADCount!.text);
        Assert.False(page.SpawnButton!.interactable);
        Assert.True(page.ADButton!.activeSelf);
        // DeployAs checks the lock itself, so calling it past the disabled button is refused too,
        // and no event is reported.
        Assert.False(page.DeployAs(PlayerClass.Recon));
        Assert.Empty(reported);

        // Reaching the price is enough, 3 of 3. The career is chosen again so that the page reads
        // the changed store.
        store.Careers[PlayerClass.Recon] = (3, 3);
        page.OnClickChoiceCareer((int)PlayerClass.Recon);
        Assert.True(page.SpawnButton.interactable);
        Assert.False(page.ADButton.activeSelf);
        Assert.False(page.GetCareerLockState(PlayerClass.None));
    }

    [Fact]
    public void Deploying_closes_the_page_reports_the_career_and_remembers_it()
    {
        Open();
        using var log = Log.Capture();

        Assert.True(page.DeployAs(PlayerClass.Medic));

        Assert.False(page.IsShown);
        Assert.Equal(0f, page.canvasGroup!.alpha);
        Assert.Equal(new[] { "Medic_GameEnter" }, reported);
        Assert.Equal(PlayerClass.Medic, CareerStore.Current.LastCareer);
        // This scene has no spawn point: the match manager says so and the player stays off the map.
        Assert.Contains(log.Errors, e => e.StartsWith("SpawnPlayerSelect"));
        // The page is closed by now, and a second deployment is refused.
        Assert.False(page.DeployAs(PlayerClass.Medic));
    }

    [Fact]
    public void The_career_of_the_last_match_is_chosen_at_the_first_opening_and_a_choice_stays_while_closed()
    {
        // The page already exists and has run a frame, so the last career must be read at opening,
        // not at creation.
        CareerStore.Current.LastCareer = PlayerClass.Support;

        Open();
        Assert.Equal(PlayerClass.Support, page.Chosen);
        Assert.True(Highlight(PlayerClass.Support).enabled);
        Assert.True(page.SpawnButton!.interactable);

        // The second opening must keep this choice and not fall back to Support from the first
        // one.
        page.OnClickChoiceCareer((int)PlayerClass.Assault);
        EventHelper.DispatchSelectCareer(false);
        Open();
        Assert.Equal(PlayerClass.Assault, page.Chosen);
        Assert.Equal(PlayerClass.Assault, scene.Manager.LocalPlayerClass);
        Assert.True(Highlight(PlayerClass.Assault).enabled);
    }

    [Fact]
    public void The_end_of_the_match_closes_an_open_page()
    {
        Open();
        // HudScene starts in Playing, so this is a real change of state, and the page closes
        // within the assignment.
        scene.Manager.MatchState = MatchState.Finishing;
        Assert.False(page.IsShown);
        Assert.False(page.canvasGroup!.interactable);
    }

    [Theory]
    [InlineData(GameMode.InfantryConquest, true)]
    [InlineData(GameMode.TDM, false)]
    public void Play_shows_the_goal_and_in_conquest_the_score_bar_and_the_end_takes_both_away(GameMode mode, bool bar)
    {
        var modes = page.GetComponent<UIGameModes>()!;
        var scoreBar = modes.UIConquest!;
        // Switched off first, so that a visible bar in conquest can come only from the change to
        // Playing.
        scoreBar.SetActive(false);
        scene.Manager.GameMode = mode;
        // The goal line is put together from these settings in both modes; 50 is the single goal
        // option.
        scene.Manager.GameModeSettings = new GameModeSettings { ModeName = "Infantry Conquest", GoalName = "Points", GameGoalsOptions = new[] { 50 } };
        // The scene is already Playing, so it steps back to Waiting to make the next assignment a
        // real start of play.
        scene.Manager.MatchState = MatchState.Waiting;

        scene.Manager.MatchState = MatchState.Playing;
        Assert.Equal("Infantry Conquest: 50 Points", modes.tagetText!.text);
        Assert.Equal(bar, scoreBar.activeSelf);

        scene.Manager.MatchState = MatchState.Finishing;
        Assert.Equal("", modes.tagetText.text);
        Assert.False(scoreBar.activeSelf);
    }

    [Fact]
    public void The_page_wears_the_local_teams_colour_and_name()
    {
        var accent = page.GetComponent<TeamAccent>()!;
        Assert.Equal("Team Cobalt", accent.teamName!.text);
        // Alpha is set to 1 on both sides, so only the colour channels are compared.
        Assert.Equal(HudStyle.OnPanel(HudScene.TeamA.TeamColor) with { a = 1f }, page.SpawnButton!.GetComponent<Image>()!.color with { a = 1f });
    }
}
