/*
 * Builds the parts of the HUD that concern the player: health and armour, damage overlay, kill
 * screen, crosshair with hit marker, and damage arrow, plus the managers and sound players that
 * have no look. BuildHud runs the services first, then the player's panel, and stores the
 * crosshair and the damage indicator in the PlayerUIBank that the panel returns. The builders
 * create the objects, set their resting state and fill the components' fields; showing, fading and
 * moving them afterwards is left to those components. Visibility is mostly prepared through a
 * CanvasGroup on a holder, so a whole piece can fade at once.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

public static partial class HudBuilder
{
    /// <summary>The managers without a look: kill feed, name plates and the two sound players.</summary>
    static void BuildServices(Transform root)
    {
        var go = new GameObject("HudServices");
        go.transform.SetParent(root, false);
        go.AddComponent<KillFeedManager>();
        go.AddComponent<NamePlates>();

        var ui = go.AddComponent<UiSfx>();
        ui.audioSource = TwoD(go);
        ui.click = Synth.Get(SoundRecipes.UiClick);
        ui.close = Synth.Get(SoundRecipes.UiClose);

        var audioObject = new GameObject(nameof(AudioManager));
        audioObject.transform.SetParent(root, false);
        var audio = audioObject.AddComponent<AudioManager>();
        audio.TwoAudioSource = TwoD(audio.gameObject);
        // Create calls HudSounds.Register before it instantiates the HUD; keep that order, since
        // the HudSounds recipes are asked for here while the canvas is being built.
        audio.SelectSpawnPointAudios = new[] { Synth.Get(HudSounds.SpawnSelect) };
        audio.RushClips = new[] { Synth.Get(HudSounds.Rush) };
        audio.BombClips = new[] { Synth.Get(HudSounds.OpeningBomb) };
        audio.bulletImpactMeClips = new[] { Synth.Get(HudSounds.BodyHit), Synth.Get(HudSounds.BodyHit, 1) };
        audio.bulletImpactOhterClips = new[] { Synth.Get(HudSounds.BodyHit), Synth.Get(HudSounds.BodyHit, 1), Synth.Get(HudSounds.BodyHit, 2) };
    }

    /// <summary>
    /// A spatial blend of 0 makes the source ignore distance and direction, so interface sounds are
    /// equally loud wherever the listener stands. Without playOnAwake it stays silent until a
    /// component plays it.
    /// </summary>
    static AudioSource TwoD(GameObject go)
    {
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        return source;
    }

    /// <summary>
    /// Bottom left: health number and bar, the two armour bars and the kills/deaths/assists; over the whole screen the
    /// damage overlay; in the middle the kill screen.
    /// </summary>
    static PlayerUIBank BuildPlayerPanel(Transform root, UIReferences references, TeamAccent accent)
    {
        var layer = Layer(root, "PlayerStats", references, RoomUILayers.PlayerStats);
        var bank = layer.gameObject.AddComponent<PlayerUIBank>();

        var overlay = UiFactory.CreateObject("DamageOverlay", layer.transform).AddComponent<RawImage>();
        overlay.texture = HudSprites.Vignette;
        overlay.color = HudStyle.Enemy;
        // The overlay spans the screen, so as a raycast target it would swallow clicks meant for
        // whatever lies beneath it.
        overlay.raycastTarget = false;
        overlay.rectTransform.Stretch();
        // First among its siblings, the overlay draws behind the stats page and the kill screen,
        // which stay readable while it shows.
        overlay.transform.SetAsFirstSibling();
        bank.DamageAlpha = Group(overlay.gameObject);
        // The tint keeps its full colour and only the group's alpha hides it, so the overlay
        // starts invisible and raising this one value brings it in.
        bank.DamageAlpha.alpha = 0f;

        // BuildTouchLayout finds this page by name and repeats its anchor and position as the
        // placement without touch controls, so a change to any of the three belongs there too.
        var page = Panel(layer, "PlayerInforPage", BottomLeft, new Vector2(M, M), new Vector2(440f, 118f));
        bank.PlayerInforPage = Group(page.gameObject);
        var p = page.transform;
        accent.Wear(Picture(p, "Accent", null, Accent, TopLeft, new Vector2(0f, 0f), new Vector2(440f, 4f))).cornerRadius = 2f;
        bank.HealthText = Label(p, "100", 36, TextAnchor.MiddleLeft, TopLeft, new Vector2(18f, -10f), new Vector2(110f, 46f), true, "Health");
        Label(p, "HP", 18, TextAnchor.MiddleLeft, TopLeft, new Vector2(96f, -20f), new Vector2(40f, 30f), false, "HealthLabel").color = Dim;
        bank.HealthBarSlider = Bar(p, "HealthBar", Color.white, BottomLeft, new Vector2(18f, 18f), new Vector2(404f, 12f));

        // The two armour holders share the health bar's width: 18 + 196 = 214, a gap of 12, then
        // 226 + 196 = 422, which is 440 - 18. They start 40 units up, above the health bar's top
        // at 18 + 12 = 30.
        var helmet = Node(p, "Helmet", BottomLeft, new Vector2(18f, 40f), new Vector2(196f, 20f));
        Label(helmet, "HELMET", 14, TextAnchor.MiddleLeft, TopLeft, Vector2.Zero, new Vector2(80f, 12f)).color = Dim;
        bank.HelmetSlider = Bar(helmet, "Bar", HudStyle.Neutral, BottomLeft, Vector2.Zero, new Vector2(196f, 6f));
        // The bank gets the holder rather than the bar, so switching it off takes the caption away
        // as well.
        bank.Helme = helmet.gameObject;
        var armour = Node(p, "Armor", BottomLeft, new Vector2(226f, 40f), new Vector2(196f, 20f));
        Label(armour, "ARMOUR", 14, TextAnchor.MiddleLeft, TopLeft, Vector2.Zero, new Vector2(80f, 12f)).color = Dim;
        bank.ArmorSlider = Bar(armour, "Bar", HudStyle.Neutral, BottomLeft, Vector2.Zero, new Vector2(196f, 6f));
        bank.Armor = armour.gameObject;

        Label(p, "K / D / A", 16, TextAnchor.MiddleRight, TopRight, new Vector2(-18f, -12f), new Vector2(160f, 20f), false, "KdaLabel").color = Dim;
        bank.kda = Label(p, "0/0/0", 26, TextAnchor.MiddleRight, TopRight, new Vector2(-18f, -32f), new Vector2(200f, 34f), true, "Kda");

        // Centred 160 units up and 120 high, it begins 100 above the middle, exactly where the
        // crosshair's 200-unit holder ends.
        var screen = Node(layer, "KillScreen", Centre, new Vector2(0f, 160f), new Vector2(640f, 120f));
        bank.KillScreen = Group(screen.gameObject);
        var back = Panel(screen, "Back", Centre, Vector2.Zero, new Vector2(640f, 120f));
        Label(back.transform, GameTexts.KillingInAction, 40, TextAnchor.MiddleCenter, Top, new Vector2(0f, -12f), new Vector2(600f, 52f), true, "Title").color = HudStyle.Enemy;
        var by = Label(back.transform, "", 24, TextAnchor.MiddleCenter, Top, new Vector2(0f, -70f), new Vector2(600f, 34f), true, "Killer");
        bank.KillerName = by;
        return bank;
    }

    /// <summary>The crosshair in the middle: four arms round a dot, the fixed dot of knives and grenades, the hit marker.</summary>
    static Crosshair BuildCrosshair(Transform root, UIReferences references)
    {
        var layer = Layer(root, "Crosshair", references, RoomUILayers.WeaponData);
        var holder = Node(layer, "CrosshairRoot", Centre, Vector2.Zero, new Vector2(200f, 200f));
        var crosshair = holder.gameObject.AddComponent<Crosshair>();
        crosshair.HitMarkerColor = HudStyle.Enemy;
        crosshair.Duration = 0.6f;
        crosshair.IncreaseAmount = 54f;
        // The marker lands big and settles to its own size while it fades in the second half.
        crosshair.hitScaleCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.25f, 0f), new Keyframe(1f, 0f));
        // Read with the scale curve: size reaches its resting value at 0.25, while alpha holds at
        // 1 until 0.5, so the marker is already still when it begins to fade.
        crosshair.hitAlphaCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        crosshair.hitAudioSource = TwoD(holder.gameObject);
        crosshair.hitAudioClip.Add(Synth.Get(SoundRecipes.HitMarker));

        // The starting size is read from the crosshair component itself, so that has to be added
        // first. This rectangle is the one that sets the spread: the generic group stretches to
        // fill it and carries the arms on its edges.
        var content = Node(holder, "RootContent", Centre, Vector2.Zero, new Vector2(crosshair.genericCrosshair.NormalScaleAmount));
        crosshair.RootContent = content;
        var generic = Node(content, "Generic", Centre, Vector2.Zero, Vector2.Zero);
        generic.Stretch();
        crosshair.genericCrosshair.group = Group(generic.gameObject);
        var arm = new Color(1f, 1f, 1f, 0.92f);
        crosshair.genericCrosshair.graphics.Add(Arm(generic, "Top", new Vector2(0.5f, 1f), 0f, arm));
        crosshair.genericCrosshair.graphics.Add(Arm(generic, "Bottom", new Vector2(0.5f, 0f), 0f, arm));
        crosshair.genericCrosshair.graphics.Add(Arm(generic, "Left", new Vector2(0f, 0.5f), 90f, arm));
        crosshair.genericCrosshair.graphics.Add(Arm(generic, "Right", new Vector2(1f, 0.5f), 90f, arm));

        // Fixed at 8 by 8 and not stretched, so the dot keeps its size when the content rectangle
        // grows. Its own group lets it be shown apart from the four arms.
        var fixedMark = Node(content, "Static", Centre, Vector2.Zero, new Vector2(8f, 8f));
        crosshair.staticCrosshairs.group = Group(fixedMark.gameObject);
        crosshair.staticCrosshairs.graphics.Add(Picture(fixedMark, "Dot", HudSprites.Dot, arm, Centre, Vector2.Zero, new Vector2(6f, 6f)));

        // A child of the holder, not of the content, so the crosshair's spread doesn't resize the
        // hit marker.
        var marker = Node(holder, "HitMarker", Centre, Vector2.Zero, new Vector2(34f, 34f));
        crosshair.HitMarkerRoot = marker;
        var icon = Picture(marker, "Icon", HudSprites.HitMarker, Color.white, Centre, Vector2.Zero, new Vector2(34f, 34f));
        // Picture turns preserveAspect on whenever it gets a sprite. It is off here so the
        // stretched icon fills the marker's rectangle at whatever size that has.
        icon.preserveAspect = false;
        icon.rectTransform.Stretch();
        crosshair.hitIcon = icon;
        return crosshair;
    }

    // One arm, hanging inwards from the middle of an edge of the crosshair's rectangle, so a bigger rectangle spreads it.
    static Graphic Arm(RectTransform parent, string name, Vector2 edge, float turn, Color colour)
    {
        var image = Picture(parent, name, HudSprites.Bar, colour, edge, Vector2.Zero, new Vector2(3f, 14f));
        image.preserveAspect = false;
        // With the pivot in its own centre the arm turns in place; the quarter turn for the left
        // and right arms lays the 3 by 14 bar on its side without shifting it.
        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        image.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathEx.Deg2Rad);
        return image;
    }

    /// <summary>A chevron that circles the crosshair at a distance, turned towards the last hit.</summary>
    static DamageIndicator BuildDamageIndicator(Transform root, UIReferences references)
    {
        var layer = Layer(root, "DamageIndicator", references, RoomUILayers.PlayerStats);
        var holder = Node(layer, "Indicator", Centre, Vector2.Zero, new Vector2(10f, 10f));
        var indicator = holder.gameObject.AddComponent<DamageIndicator>();
        var pivot = Node(holder, "Pivot", Centre, Vector2.Zero, new Vector2(10f, 10f));
        indicator.indicatorPivot = pivot;
        indicator.indicatorAlpha = Group(pivot.gameObject);
        // The arrow sits 190 units from the pivot, so turning the pivot alone carries it round a
        // circle of that radius and keeps its outer side facing outwards.
        var arrow = Picture(pivot, "Arrow", HudSprites.DamageArrow, HudStyle.Enemy with { a = 0.9f }, Centre, new Vector2(0f, 190f), new Vector2(120f, 45f));
        arrow.preserveAspect = false;
        return indicator;
    }
}
