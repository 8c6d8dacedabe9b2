/*
 * Checks the notices the local player gets for kills, which LocalKillNotifier shows in two ways.
 * Ordinary kills and assists queue for one single notice, shown in turn, while kills dispatched
 * with the list flag fill a ring of five slots in a panel. LocalKill raises the events and Showing
 * reads the single notice. The timing tests count seconds from the first kill, so each run builds
 * on the ones before it.
 */
using Ironfield.Engine.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class KillNoticeTests
{
    // The health managers raise one record and refill it for the next kill, as here.
    static readonly KillInfo Record = new();

    /// <summary>
    /// Overwrites the shared Record on each call, so the notifier has to take the values over at
    /// dispatch. If it queued the reference, the second notice in the queue test would read Cyd
    /// instead of Bob. The assist test builds a record of its own, so isAssist is not left set here
    /// for later kills.
    /// </summary>
    static void LocalKill(string victim, bool list = false, bool head = false, string share = "50")
    {
        Record.Killer = "Me";
        Record.Killed = victim;
        Record.byHeadShot = head;
        Record.damageCount = share;
        EventHelper.DispatchLocalKillEvent(Record, list);
    }

    /// <summary>The victim shown by the single notice now, or none while it is off.</summary>
    static string? Showing(LocalKillNotifier notifier) =>
        notifier.staticNotification!.gameObject.activeSelf ? notifier.staticNotification.NameText!.text : null;

    [Fact]
    public void KillsCloseTogetherAreShownOneAfterAnotherTwoSecondsEach()
    {
        using var scene = new HudScene();
        var notifier = scene.Find<LocalKillNotifier>();

        LocalKill("Ada");
        scene.Run(0.4f);
        LocalKill("Bob");
        scene.Run(0.4f);
        LocalKill("Cyd");

        // Seconds after the first kill: 0.8 now.
        Assert.Equal("Ada", Showing(notifier));
        // Ada's turn runs from 0 to 2 s, Bob's to 4 s and Cyd's to 6 s. The checks fall at 1.9 and
        // 2.1, then 3.9 and 4.1, and finally 6.2 s, just either side of each change.
        scene.Run(1.1f);
        Assert.Equal("Ada", Showing(notifier));
        scene.Run(0.2f);
        Assert.Equal("Bob", Showing(notifier));
        scene.Run(1.8f);
        Assert.Equal("Bob", Showing(notifier));
        scene.Run(0.2f);
        Assert.Equal("Cyd", Showing(notifier));
        scene.Run(2.1f);
        Assert.Null(Showing(notifier));
        Assert.Empty(notifier.localKillsQueque);
    }

    [Fact]
    public void AnAssistWaitsItsTurnForTheSingleNoticeAndSaysSo()
    {
        using var scene = new HudScene();
        var notifier = scene.Find<LocalKillNotifier>();
        var notice = notifier.staticNotification!;

        LocalKill("Ada");
        // Assists arrive through a service delegate instead of the kill event, but join the same
        // queue, so Bob must not replace Ada before her two seconds are over.
        CombatServices.showLocalAssist!(new KillInfo { Killer = "Me", Killed = "Bob", damageCount = "40", isAssist = true });
        Assert.Equal(("Ada", "KILLED ENEMY"), (Showing(notifier), notice.TitleText!.text));

        scene.Run(2.1f);
        Assert.Equal(("Bob", "ASSIST", "40"), (Showing(notifier), notice.TitleText.text, notice.DamageCount!.text));
        scene.Run(2f);
        Assert.Null(Showing(notifier));
    }

    [Fact]
    public void ASingleNoticeGrowsInHoldsAndShrinksOut()
    {
        using var scene = new HudScene();
        var notice = scene.Find<LocalKillNotifier>().staticNotification!;

        LocalKill("Ada", head: true);
        // Half of a quarter-second entrance: alpha and scale are both near 0.5, while the arrow
        // starts oversized and shrinks towards 1.
        scene.Run(0.125f);
        Assert.InRange(notice.Alpha!.alpha, 0.4f, 0.6f);
        Assert.InRange(notice.transform.localScale.X, 0.4f, 0.6f);
        Assert.Equal(1f, notice.headShoot!.alpha);
        Assert.True(notice.arrow!.localScale.X > 2f);

        scene.Run(0.5f);
        Assert.Equal(1f, notice.Alpha.alpha);
        Assert.Equal(1f, notice.arrow.localScale.X, 3);

        // Now 1.875 s after the kill, which is halfway through the last quarter of the two
        // seconds, so alpha is near 0.5 again on the way out.
        scene.Run(1.25f);
        Assert.InRange(notice.Alpha.alpha, 0.3f, 0.7f);
        Assert.Equal("50", notice.DamageCount!.text);
    }

    [Fact]
    public void ExplosionKillsFillTheListAndFadeAfterTwoAndAHalfSeconds()
    {
        using var scene = new HudScene();
        var notifier = scene.Find<LocalKillNotifier>();

        LocalKill("Ada", list: true);
        LocalKill("Bob", list: true);

        // Slots keep the order of filling, so slot 0 is Ada and slot 1 Bob, and the index points
        // at the next slot to fill. The panel's child order is the reverse, with the newest notice
        // moved to the front.
        var first = notifier.killUIList[0]!;
        var second = notifier.killUIList[1]!;
        Assert.Equal(2, notifier.killUIIndex);
        Assert.Null(Showing(notifier));
        Assert.Equal("Bob", notifier.panelRect!.transform.GetChild(0).gameObject.GetComponent<LocalKillUI>()!.NameText!.text);

        // The entrance takes about a second here, so half a second in gives an alpha near 0.5; at
        // 2.4 s the notice is still fully opaque.
        scene.Run(0.5f);
        Assert.InRange(first.Alpha!.alpha, 0.4f, 0.6f);
        scene.Run(1.9f);
        Assert.Equal(1f, first.Alpha.alpha);
        // Fading starts 2.5 s after the notice appeared and takes a fifth of a second (one frame either way).
        scene.Run(0.2f);
        Assert.InRange(second.Alpha!.alpha, 0.01f, 0.99f);
        scene.Run(0.2f);
        Assert.Equal(0f, second.Alpha.alpha);
        // A faded list notice is only transparent: its object stays active and is refilled when
        // the ring comes round.
        Assert.True(first.gameObject.activeSelf);
    }

    [Fact]
    public void TheRingOfListNoticesReusesItsFiveSlots()
    {
        using var scene = new HudScene();
        var notifier = scene.Find<LocalKillNotifier>();

        for (int i = 0; i < 6; i++) LocalKill("Victim " + i, list: true);

        Assert.Equal(5, notifier.panelRect!.transform.childCount);
        // Five kills fill slots 0 to 4 and the index wraps to 0; the sixth overwrites slot 0,
        // which leaves the index at 1 and the child count at five.
        Assert.Equal(1, notifier.killUIIndex);
        Assert.Equal("Victim 5", notifier.killUIList[0]!.NameText!.text);
    }

    [Fact]
    public void ADisabledNotifierMakesNoNotice()
    {
        using var scene = new HudScene();
        var notifier = scene.Find<LocalKillNotifier>();
        // Disabling has to stop both the display and the queueing, or the kill would appear late
        // once the notifier was enabled again.
        notifier.enabled = false;

        LocalKill("Ada");

        Assert.Null(Showing(notifier));
        Assert.Empty(notifier.localKillsQueque);
    }
}
