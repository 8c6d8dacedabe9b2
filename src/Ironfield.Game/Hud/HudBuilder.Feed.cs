/*
 * Builds the two kill displays: the feed of kill lines in the top right corner and the local
 * player's own kill notices below the crosshair. Repeated rows are given to KillFeedUI and
 * LocalKillNotifier as templates whose build methods create the row and store its parts on a
 * binding component, while the single notice is created at once and kept inactive. Both entry
 * methods return their component to the caller. Names and figures start empty here and are filled
 * in through those bindings.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

public static partial class HudBuilder
{
    /// <summary>
    /// Six lines of 36 with five gaps of 6 between them: 216 + 30 = 246. The gap of 6 is repeated
    /// in the line spacing set in BuildKillFeed, so change the two together.
    /// </summary>
    const float FeedLineHeight = 36f, FeedWidth = 620f, FeedHeight = FeedLineHeight * 6f + 30f;

    /// <summary>Darker than the other panels: the lines sit on the bright sky, where the usual shade turns grey and red names fade.</summary>
    static readonly Color FeedLineShade = new(0f, 0f, 0f, 0.62f);

    /// <summary>Top right: up to six kill lines, the newest on top.</summary>
    static KillFeedUI BuildKillFeed(Transform root, UIReferences references)
    {
        var layer = Layer(root, "KillFeed", references, RoomUILayers.KillFeed);
        var holder = Node(layer, "KillFeedUI", TopRight, new Vector2(-M, -M), new Vector2(FeedWidth, FeedHeight));
        var ui = holder.gameObject.AddComponent<KillFeedUI>();
        var panel = Node(holder, "KillfeedPanel", TopRight, Vector2.Zero, new Vector2(FeedWidth, FeedHeight));
        ui.KillfeedPanel = panel;
        ui.KillfeedPrefab = new Template("KillFeedLine", BuildFeedLine);
        ui.lineSpacing = FeedLineHeight + 6f;
        return ui;
    }

    /// <summary>
    /// Every piece is placed at the line's top right corner with no offset, and the names are only
    /// 10 wide, so the line needs a layout from its binding's user before it reads properly. The
    /// background comes first, to lie behind the rest.
    /// </summary>
    static void BuildFeedLine(GameObject go)
    {
        var rect = go.AddComponent<RectTransform>();
        UiFactory.Place(rect, TopRight, Vector2.Zero, new Vector2(FeedWidth, FeedLineHeight));
        var line = go.AddComponent<KillFeedUIBinding>();
        line.Alpha = go.AddComponent<CanvasGroup>();

        var back = UiFactory.CreateImage(go.transform, "Background", FeedLineShade);
        back.cornerRadius = UiStyle.CornerRadius;
        back.raycastTarget = false;
        var b = back.rectTransform;
        // Both anchors sit on the right edge and span the full height, so the width is exactly
        // sizeDelta.x and the height follows the line. Changing that width moves only the left
        // end, which lets the strip be fitted to its contents.
        b.anchorMin = new Vector2(1f, 0f);
        b.anchorMax = new Vector2(1f, 1f);
        b.pivot = new Vector2(1f, 0.5f);
        b.anchoredPosition = Vector2.Zero;
        b.sizeDelta = new Vector2(FeedWidth, 0f);
        line.Background = b;

        line.KillerText = FeedName(go.transform, "KillerText");
        line.KilledText = FeedName(go.transform, "KilledText");
        line.WeaponIconImg = Picture(go.transform, "WeaponIconImg", null, Color.white, TopRight, Vector2.Zero, new Vector2(72f, 27f));
        line.WeaponIconImg.preserveAspect = true;
        line.KillTypeImage = Picture(go.transform, "KillTypeImage", HudSprites.HeadShot, HudStyle.Enemy, TopRight, Vector2.Zero, new Vector2(26f, 26f));
        line.KillerSprite = Picture(go.transform, "KillerSprite", HudSprites.Avatar, Color.white, TopRight, Vector2.Zero, new Vector2(28f, 28f));
        line.KilledSprite = Picture(go.transform, "KilledSprite", HudSprites.Avatar, Color.white, TopRight, Vector2.Zero, new Vector2(28f, 28f));
    }

    static Text FeedName(Transform parent, string name)
    {
        var text = Label(parent, "", 20, TextAnchor.MiddleRight, TopRight, Vector2.Zero, new Vector2(10f, 30f), true, name);
        // Player names are shown as typed; with rich text on, a tag inside a name would be
        // rendered as formatting.
        text.supportRichText = false;
        return text;
    }

    /// <summary>Below the crosshair: the single kill notice, and under it the list of explosion kills.</summary>
    static LocalKillNotifier BuildKillNotices(Transform root, UIReferences references)
    {
        var layer = Layer(root, "KillNotices", references, RoomUILayers.Misc);
        // Under the crosshair and the low-ammunition warning, clear of both.
        var holder = Node(layer, "LocalKillNotifier", Centre, new Vector2(0f, -300f), new Vector2(520f, 360f));
        var notifier = holder.gameObject.AddComponent<LocalKillNotifier>();
        notifier.multipleNotifierRoot = holder;

        // The single notice is one reused object. Its size comes from BuildNotice, so it is read
        // back and kept when the notice is placed again under the holder, and its LocalKillUI is
        // fetched before it is switched off.
        var single = EngineObject.Instantiate(new Template("KillNotice", go => BuildNotice(go, 460f, 88f, true)), holder.transform);
        var singleRect = single.GetComponent<RectTransform>()!;
        UiFactory.Place(singleRect, Top, Vector2.Zero, singleRect.sizeDelta);
        notifier.staticNotification = single.GetComponent<LocalKillUI>();
        single.SetActive(false);

        // Starts 100 down, 12 below the 88 high single notice, and ends with the holder at 100 +
        // 260 = 360.
        var list = Node(holder, "panelRect", Top, new Vector2(0f, -100f), new Vector2(400f, 260f));
        notifier.panelRect = list;
        notifier.notificationTemplate = new Template("KillNoticeListed", go => BuildNotice(go, 380f, 56f, false));
        // 56 for a notice plus a gap of 6. Four notices take 3 × 62 + 56 = 242 of the panel's 260.
        notifier.listSpacing = 62f;
        return notifier;
    }

    // A notice: a strip with the victim's name, its share of the damage and the head-shot flourish.
    static void BuildNotice(GameObject go, float width, float height, bool single)
    {
        var rect = go.AddComponent<RectTransform>();
        UiFactory.Place(rect, Top, Vector2.Zero, new Vector2(width, height));
        var notice = go.AddComponent<LocalKillUI>();
        notice.Alpha = go.AddComponent<CanvasGroup>();
        var back = UiFactory.CreatePanel(go.transform, "Background");
        back.raycastTarget = false;
        var accent = Picture(go.transform, "Accent", null, HudStyle.You, BottomLeft, Vector2.Zero, new Vector2(0f, 3f)).rectTransform;
        accent.anchorMax = new Vector2(1f, 0f);

        float nameY = single ? -34f : -12f;
        // Only the single notice has a title, so TitleText stays unset on listed ones and its
        // users must allow for that.
        if (single)
        {
            notice.TitleText = Label(go.transform, GameTexts.KilledEnemy.ToUpperInvariant(), 16, TextAnchor.MiddleLeft, TopLeft, new Vector2(18f, -8f), new Vector2(240f, 22f), true, "Title");
            notice.TitleText.color = Dim;
        }
        // The name gets what the right side leaves: 460 - 150 = 310 in the single notice, 380 -
        // 170 = 210 in a listed one.
        notice.NameText = Label(go.transform, "", single ? 30 : 22, TextAnchor.MiddleLeft, TopLeft, new Vector2(18f, nameY), new Vector2(single ? width - 150f : width - 170f, single ? 40f : 32f), true, "NameText");
        notice.NameText.supportRichText = false;
        Label(go.transform, "DMG %", 14, TextAnchor.MiddleRight, TopRight, new Vector2(-16f, single ? -10f : -6f), new Vector2(80f, 18f), false, "DamageLabel").color = Dim;
        notice.DamageCount = Label(go.transform, "", single ? 30 : 22, TextAnchor.MiddleRight, TopRight, new Vector2(-16f, single ? -28f : -22f), new Vector2(90f, 40f), true, "DamageCount");
        notice.DamageCount.color = HudStyle.You;

        // The single notice spells it out; a listed one shows only the mark.
        var heads = Node(go.transform, "HeadShot", TopRight, new Vector2(-112f, single ? -6f : -15f), new Vector2(single ? 150f : 28f, 28f));
        // The group covers both the label and the mark, so its alpha shows or hides the head-shot
        // flourish as a whole.
        notice.headShoot = Group(heads.gameObject);
        if (single)
            Label(heads, GameTexts.HeadShot.ToUpperInvariant(), 18, TextAnchor.MiddleRight, TopRight, Vector2.Zero, new Vector2(118f, 26f), true, "Label").color = HudStyle.Enemy;
        var arrow = Picture(heads, "Arrow", HudSprites.HeadShot, HudStyle.Enemy, TopLeft, Vector2.Zero, new Vector2(26f, 26f));
        // The pivot moves to the middle so that turning or scaling the mark happens about its
        // centre. The position has to make up for it: half of 26 is 13 across, and -14 is the
        // middle of the 28 high row.
        arrow.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        arrow.rectTransform.anchoredPosition = new Vector2(13f, -14f);
        notice.arrow = arrow.transform;
    }
}
