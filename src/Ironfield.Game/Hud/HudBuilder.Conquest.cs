/*
 * Builds the conquest part of the battle HUD and wires it to the objects that drive it. The score
 * bar is handed to the conquest score, one shared capture bar to the flag points, and the marker
 * canvas gets an icon per point, the spawn selection ring and the mates' map icons. Those targets
 * are looked up while building, so the score, the game and its points must already exist or their
 * part stays unwired. Each hand-over first checks for an empty field, so widgets and sounds set
 * beforehand are kept. After that this code does nothing per frame; the receiving components write
 * colours, fills and texts.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Hud;

public static partial class HudBuilder
{
    const float ScoreBarTop = -M - CompassHeight - 44f, ScoreBarHeight = 38f;
    /// <summary>
    /// Offsets in the score bar are measured outwards from its middle, mirrored for the two sides:
    /// flags from 0 to 110, fill from 110 to 270, score text from 280, team flag at 368. The bar is
    /// 2 × (110 + 160 + 120) = 780 wide, so a change to either constant moves everything outside
    /// it.
    /// </summary>
    const float ScoreFillWidth = 160f, FlagRowHalf = 110f;

    /// <summary>
    /// Under the compass: the local team's score and bar on the left, the flags in the middle, the other team's on the
    /// right. The conquest's score writes into the bars and texts; its points get their icons on the marker canvas.
    /// </summary>
    static void BuildScoreBar(Transform root, UIReferences references, TeamAccent accent)
    {
        var layer = Layer(root, "TopScoreBoard", references, RoomUILayers.TopScoreBoard);
        var bar = Panel(layer, "ScoreBar", Top, new Vector2(0f, ScoreBarTop), new Vector2(2f * (FlagRowHalf + ScoreFillWidth + 120f), ScoreBarHeight)).rectTransform;
        var hud = bar.gameObject.AddComponent<ConquestHud>();
        hud.flagRow = Node(bar, "Flags", Centre, Vector2.Zero, new Vector2(2f * FlagRowHalf, ScoreBarHeight));
        hud.flagIconTemplate = new Template("FlagIcon", go => BuildFlagIcon(go, 34f));
        hud.spacing = 40f;

        // The conquest's score tints these with the team colour too when it starts; either way they wear it.
        var mate = Accent;
        var mateFlag = accent.Wear(Picture(bar, "MateFlag", HudSprites.FlagDisc, mate, Centre, new Vector2(-(FlagRowHalf + ScoreFillWidth + 98f), 0f), new Vector2(22f, 22f)));
        var mateText = accent.Wear(Label(bar, "0", 22, TextAnchor.MiddleRight, Centre, new Vector2(-(FlagRowHalf + ScoreFillWidth + 10f), 0f), new Vector2(80f, 30f), true, "MateScore"));
        // With the pivot on the right edge the text box ends at -280 and reaches 80 to the left,
        // so longer scores grow away from the fill instead of over it.
        mateText.rectTransform.pivot = new Vector2(1f, 0.5f);
        // Filling from the right edge, the one next to the flags, makes the local team's bar grow
        // outwards to the left.
        var mateFill = accent.Wear(Bar(bar, "MateBar", mate, Centre, new Vector2(-(FlagRowHalf + ScoreFillWidth * 0.5f), 0f), new Vector2(ScoreFillWidth, 12f), (int)Image.OriginHorizontal.Right));
        mateFill.fillAmount = 0f;

        var enemyFlag = Picture(bar, "EnemyFlag", HudSprites.FlagDisc, HudStyle.Enemy, Centre, new Vector2(FlagRowHalf + ScoreFillWidth + 98f, 0f), new Vector2(22f, 22f));
        var enemyText = Label(bar, "0", 22, TextAnchor.MiddleLeft, Centre, new Vector2(FlagRowHalf + ScoreFillWidth + 10f, 0f), new Vector2(80f, 30f), true, "EnemyScore");
        enemyText.rectTransform.pivot = new Vector2(0f, 0.5f);
        enemyText.color = HudStyle.Enemy;
        var enemyFill = Bar(bar, "EnemyBar", HudStyle.Enemy, Centre, new Vector2(FlagRowHalf + ScoreFillWidth * 0.5f, 0f), new Vector2(ScoreFillWidth, 12f));
        enemyFill.fillAmount = 0f;

        // Without a conquest score in the scene the bar is still built, but it stays at "0" and
        // empty because nothing is given its texts and fills.
        var score = UIConquest.Instance;
        if (score == null) return;
        // The points put these on their icons and capture rings once taken, so they are rings too.
        score.MateFlag ??= HudSprites.Ring;
        score.EnemyFlag ??= HudSprites.Ring;
        score.NeutralFlag ??= HudSprites.Ring;
        score.OnBalanceChange ??= Synth.Get(SoundRecipes.LeadAlert);
        // The slider alone decides for all three fields: when it is missing, the flag and the text
        // are replaced with it, so the score never drives a mixture of two bars. The enemy side is
        // decided separately in the same way.
        if (score.mateScoreSlider == null)
        {
            score.mateFlag = mateFlag;
            score.mateScoreSlider = mateFill;
            score.mateScoreText = mateText;
        }
        if (score.enemySocreSlider == null)
        {
            score.enemyFlag = enemyFlag;
            score.enemySocreSlider = enemyFill;
            score.enemyScoreText = enemyText;
        }
    }

    /// <summary>A flag's letter on a dark disc with a ring of capture progress.</summary>
    static void BuildFlagIcon(GameObject go, float size)
    {
        // Runs as the body of the FlagIcon template, so it gets a bare object and must add the
        // rectangle before placing it. The letter's font is half the icon size, 17 for the 34 used
        // in the score bar.
        var rect = go.AddComponent<RectTransform>();
        UiFactory.Place(rect, Centre, Vector2.Zero, new Vector2(size));
        var icon = go.AddComponent<FlagIcon>();
        icon.disc = Picture(go.transform, "Disc", HudSprites.Dot, new Color(0f, 0f, 0f, 0.55f), Centre, Vector2.Zero, new Vector2(size));
        icon.ring = Picture(go.transform, "Ring", HudSprites.Ring, HudStyle.Neutral, Centre, Vector2.Zero, new Vector2(size));
        // FlagIcon.Show writes only the fill amount and colour, so the ring must be set to a
        // radial fill here; progress 3 of a capture time of 10 then draws 0.3 of the circle,
        // starting at the top.
        icon.ring.type = Image.ImageType.Filled;
        icon.ring.fillMethod = Image.FillMethod.Radial360;
        icon.ring.fillOrigin = (int)Image.Origin360.Top;
        icon.letter = Label(go.transform, "", (int)(size * 0.5f), TextAnchor.MiddleCenter, Centre, Vector2.Zero, new Vector2(size), true, "Letter");
    }

    /// <summary>Above the crosshair: which flag the player is taking and how far along, shown by the conquest.</summary>
    static void BuildCaptureBar(Transform root, UIReferences references, TeamAccent accent)
    {
        var layer = Layer(root, "CaptureBar", references, RoomUILayers.Misc);
        var panel = Panel(layer, "Capture", Centre, new Vector2(0f, 240f), new Vector2(320f, 58f));
        var group = Group(panel.gameObject);
        // Starts invisible; the points hold this group and can raise its alpha.
        group.alpha = 0f;
        Label(panel.transform, "CAPTURING", 16, TextAnchor.MiddleLeft, TopLeft, new Vector2(58f, -6f), new Vector2(200f, 20f), true, "Title").color = Dim;
        var disc = Picture(panel.transform, "Disc", HudSprites.FlagDisc, HudStyle.Neutral, TopLeft, new Vector2(10f, -9f), new Vector2(40f, 40f));
        var letter = Label(disc.transform, "", 20, TextAnchor.MiddleCenter, Centre, Vector2.Zero, new Vector2(40f, 40f), true, "Letter");
        letter.color = new Color(0.08f, 0.08f, 0.08f, 1f);
        var fill = accent.Wear(Bar(panel.transform, "Progress", Accent, TopLeft, new Vector2(58f, -32f), new Vector2(246f, 12f)));
        fill.fillAmount = 0f;
        // There is one bar for the whole map, so the points receive the same group, fill and
        // letter, and what one of them writes replaces what another wrote. A point that already
        // has a canvas keeps its own set.
        foreach (var point in EngineObject.FindObjectsByType<ConquestFlagPoint>(true))
        {
            if (point.SliderCanvas != null) continue;
            point.SliderCanvas = group;
            point.SliderImage = fill;
            point.SliderPointName = letter;
        }
    }

    /// <summary>
    /// The canvas above the respawn page: each conquest point's icon (over the point on screen during play, a button
    /// on the spawn map), the spawn map's selection ring, and the mates' map icons.
    /// </summary>
    static void BuildMarkers(GameObject go)
    {
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = MarkersSortingOrder;
        var root = go.transform;

        var game = ConquestGame.Instance;
        // The selection ring and the capture sounds belong to the game object and are skipped
        // without one; the points below still get their icons and letters.
        if (game != null)
        {
            if (game.SelectImage == null)
            {
                var select = Picture(root, "SpawnSelect", HudSprites.Ring, Color.white, BottomLeft, Vector2.Zero, new Vector2(SelectRingSize, SelectRingSize));
                // The conquest puts it at the chosen icon's lower-left corner; this pivot centres the two.
                select.rectTransform.pivot = new Vector2((SelectRingSize - PointIconSize) * 0.5f / SelectRingSize);
                // Hidden through the component rather than the object, so showing it takes
                // enabling the image.
                select.enabled = false;
                game.SelectImage = select;
            }
            if (game.CaptureClips.Count == 0) game.CaptureClips.Add(Synth.Get(SoundRecipes.CaptureAlert));
            if (game.LostClips.Count == 0) game.LostClips.Add(Synth.Get(SoundRecipes.LostAlert));
        }
        var pivots = go.AddComponent<PointIconPivot>();
        foreach (var point in EngineObject.FindObjectsByType<ConquestFlagPoint>(true))
        {
            // BuildPointIcon fills pointFlag, which is what this test reads, so a point gets at
            // most one icon and one with its own icon is left out of the pivot list. The world
            // letter does not depend on this and goes to flags only, not bases.
            if (point.pointFlag == null) pivots.icons.Add(BuildPointIcon(root, point));
            if (point.flagPointType == FlagPointType.Flag) BuildFlagLetter(point);
        }

        var mates = UiFactory.CreateObject("MateLocations", root).GetComponent<RectTransform>()!;
        mates.Stretch();
        var location = mates.gameObject.AddComponent<UIPlayerLocation>();
        // These are textures, not sprites, because the icons made by BuildMateIcon draw with a
        // RawImage.
        location.teamMateSprite = HudSprites.MapArrow.texture;
        location.deadSprite = HudSprites.HitMarker.texture;
        location.iconTemplate = new Template("MateIcon", BuildMateIcon);
    }

    /// <summary>
    /// The ring is 58 against the icon's 44, so it must stand out by (58 - 44) / 2 = 7 on each
    /// side. The selection ring's pivot is therefore 7 / 58, about 0.12: placed on the icon's
    /// lower-left corner, it runs from -7 to 51 around the icon's 0 to 44. Change both sizes here
    /// and the pivot follows.
    /// </summary>
    const float PointIconSize = 44f, SelectRingSize = 58f;

    /// <summary>
    /// Builds one point's icon, stores its parts on the point and returns the holder, which the
    /// caller adds to the pivot list. The group starts at alpha 0 and the button not interactable,
    /// so a new icon is neither seen nor clickable until those are changed.
    /// </summary>
    static RectTransform BuildPointIcon(Transform root, ConquestFlagPoint point)
    {
        const float size = PointIconSize;
        var holder = Node(root, "Flag " + point.PointName, BottomLeft, Vector2.Zero, new Vector2(size));
        holder.pivot = new Vector2(0.5f, 0.5f);
        var group = Group(holder.gameObject);
        group.alpha = 0f;
        Picture(holder, "Back", HudSprites.Dot, new Color(0f, 0f, 0f, 0.5f), Centre, Vector2.Zero, new Vector2(size - 6f)).preserveAspect = false;
        var icon = Picture(holder, "Icon", HudSprites.Ring, HudStyle.Neutral with { a = 0.6f }, Centre, Vector2.Zero, new Vector2(size));
        icon.preserveAspect = false;
        // The button is pressed through this image, so the image has to take pointer hits.
        icon.raycastTarget = true;
        var button = icon.gameObject.AddComponent<Button>();
        button.targetGraphic = icon;
        // No transition, so the button leaves the icon's colour alone and the holder's team colour
        // is not tinted over.
        button.transition = Selectable.Transition.None;
        button.interactable = false;
        var fill = Picture(holder, "Progress", HudSprites.Ring, HudStyle.Neutral, Centre, Vector2.Zero, new Vector2(size));
        fill.preserveAspect = false;
        fill.type = Image.ImageType.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.fillAmount = 0f;
        var letter = Label(holder, point.PointName, 22, TextAnchor.MiddleCenter, Centre, Vector2.Zero, new Vector2(size), true, "Letter");
        letter.color = Color.white;
        if (point.flagPointType == FlagPointType.Base)
        {
            // A base is named after its team, too long for the disc: it shows as the headquarters instead.
            letter.enabled = false;
            Label(holder, "HQ", 18, TextAnchor.MiddleCenter, Centre, Vector2.Zero, new Vector2(size), true, "Base");
        }
        // For a base the disabled letter is still stored, so the point has a text to write to
        // while only "HQ" is visible.
        point.pointFlag = group;
        point.pointFlagButton = button;
        point.pointFlagSliderImage = fill;
        point.pointFlagText = letter;
        return holder;
    }

    /// <summary>Metres over the pole's top where a flag's letter hangs.</summary>
    const float FlagLetterClearance = 1.2f;

    /// <summary>A flag's letter over its pole: a small world-space canvas that shrinks with distance, down to a floor that stays readable.</summary>
    static void BuildFlagLetter(ConquestFlagPoint point)
    {
        var go = UiFactory.CreateObject("FlagLetter", point.transform);
        go.transform.localPosition = new Vector3(0f, Content.BattlefieldBuilder.FlagPoleHeight + FlagLetterClearance, 0f);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldReferenceDistance = 30f;
        canvas.worldMinScale = 0.55f;
        // One below the HUD's own order, so the HUD is drawn over the letters in the world.
        canvas.sortingOrder = HudSortingOrder - 1;
        var rect = go.GetComponent<RectTransform>()!;
        rect.sizeDelta = new Vector2(48f, 48f);
        // The pivot at the bottom centre puts the lower edge at the clearance height; the letter
        // extends upwards from there and cannot sink into the pole as its scale changes.
        rect.pivot = new Vector2(0.5f, 0f);
        var back = Panel(go.transform, "Back", Centre, Vector2.Zero, Vector2.Zero);
        back.rectTransform.Stretch();
        // Half of the 48 side, which turns the square panel into a disc.
        back.cornerRadius = 24f;
        var letter = Label(go.transform, point.PointName, 34, TextAnchor.MiddleCenter, Centre, Vector2.Zero, new Vector2(48f, 48f), true, "Letter");
        var marker = go.AddComponent<FlagLetter>();
        marker.point = point;
        marker.letter = letter;
        // Coloured now so the first frame is right; FlagLetter.OnUpdate then writes the colour
        // only when the holder changes.
        letter.color = ConquestHud.ColourOf(point.Team);
    }

    /// <summary>
    /// Leaves the texture unset, since UIPlayerLocation holds the mate and dead textures. Pointer
    /// hits are off so that a mate's icon lying over a flag does not swallow the click meant for
    /// its button.
    /// </summary>
    static void BuildMateIcon(GameObject go)
    {
        var rect = go.AddComponent<RectTransform>();
        UiFactory.Place(rect, BottomLeft, Vector2.Zero, new Vector2(22f, 22f));
        go.AddComponent<RawImage>().raycastTarget = false;
    }
}
