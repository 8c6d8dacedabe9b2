/*
 * Builds the HUD's heading strip, minimap, and frame-rate and ping lines. BuildHud calls the three
 * widget builders with the canvas root; each makes a full-screen layer filed in the references,
 * lays its parts out there and stores them in the fields of the component that drives them. The
 * two mark builders are handed to the compass as templates, so they run when a mark is
 * instantiated, not while the strip is built. The readouts take their place from the minimap's
 * size, and BuildTouchLayout stacks the player's panel below both.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

public static partial class HudBuilder
{
    public const float CompassWidth = 640f, CompassHeight = 60f, MiniMapSize = 260f;

    /// <summary>Degrees the strip spans: narrower than a half turn, so the named points keep clear of their neighbours.</summary>
    const float CompassAngle = 120f;

    /// <summary>Top middle: the heading strip with its marks, the flags' marks and the heading readout.</summary>
    static Compass BuildCompass(Transform root, UIReferences references)
    {
        // BuildHud finds this layer by its name, through LensLayers, and skips a name it can't
        // find, so a rename here alone would leave the compass visible in a scope without any
        // error.
        var layer = Layer(root, "Compass", references, RoomUILayers.Compass);
        var strip = Panel(layer, "CompassStrip", Top, new Vector2(0f, -M), new Vector2(CompassWidth, CompassHeight));
        var compass = strip.gameObject.AddComponent<Compass>();
        compass.visibilityAngle = CompassAngle;
        var marks = Node(strip.transform, "Marks", Centre, Vector2.Zero, new Vector2(CompassWidth, CompassHeight));
        // The mask clips marks that slide past the strip's ends. The pointer and the heading box
        // hang on the strip instead, because both reach outside this rectangle.
        marks.gameObject.AddComponent<RectMask2D>();
        compass.compasRect = marks;
        compass.markerTemplate = new Template("CompassMarker", BuildBearingMark);
        compass.flagMarkerTemplate = new Template("CompassFlag", BuildFlagMark);

        Picture(strip.transform, "Pointer", HudSprites.Indicator, HudStyle.You, Top, new Vector2(0f, 2f), new Vector2(14f, 12f));
        // Measured from the strip's middle: -60 * 0.5 - 16 = -46 puts the box's centre 16 units
        // under the lower edge, which leaves a gap of 3 above its 26-unit height.
        var readout = Panel(strip.transform, "Heading", Centre, new Vector2(0f, -CompassHeight * 0.5f - 16f), new Vector2(130f, 26f));
        compass.currentDirectionValue = Label(readout.transform, "", 18, TextAnchor.MiddleCenter, Centre, Vector2.Zero, new Vector2(130f, 26f), true, "Value");
        return compass;
    }

    static void BuildBearingMark(GameObject go)
    {
        var rect = go.AddComponent<RectTransform>();
        UiFactory.Place(rect, Centre, Vector2.Zero, new Vector2(64f, CompassHeight));
        rect.pivot = new Vector2(0.5f, 1f);
        var marker = go.AddComponent<CompassMarker>();
        marker.canvasGroup = go.AddComponent<CanvasGroup>();
        marker.mainImage = Picture(go.transform, "Tick", null, Color.white, Top, Vector2.Zero, new Vector2(2f, 10f));
        marker.mainImage.rectTransform.pivot = new Vector2(0.5f, 1f);
        marker.textContent = Label(go.transform, "", 14, TextAnchor.MiddleCenter, Top, new Vector2(0f, -11f), new Vector2(100f, 22f), true, "Text");
    }

    static void BuildFlagMark(GameObject go)
    {
        var rect = go.AddComponent<RectTransform>();
        UiFactory.Place(rect, Centre, Vector2.Zero, new Vector2(30f, CompassHeight));
        rect.pivot = new Vector2(0.5f, 1f);
        var marker = go.AddComponent<CompassMarker>();
        marker.canvasGroup = go.AddComponent<CanvasGroup>();
        // Flags ride the strip's lower row, under the bearings' names.
        marker.mainImage = Picture(go.transform, "Disc", HudSprites.FlagDisc, HudStyle.Neutral, Top, new Vector2(0f, -34f), new Vector2(24f, 24f));
        // Parented to the disc, so the letter moves with it. The disc covers 34 to 58 units below
        // the strip's top, just clear of a bearing's text, which ends at 11 + 22 = 33.
        marker.textContent = Label(marker.mainImage.transform, "", 14, TextAnchor.MiddleCenter, Centre, Vector2.Zero, new Vector2(24f, 24f), true, "Letter");
        marker.textContent.color = new Color(0.08f, 0.08f, 0.08f, 1f);
    }

    /// <summary>Top left: the whole play area with flags, mates and the player.</summary>
    static MiniMap BuildMiniMap(Transform root, UIReferences references)
    {
        var layer = Layer(root, "MiniMap", references, RoomUILayers.Compass);
        var frame = Panel(layer, "MiniMap", TopLeft, new Vector2(M, -M), new Vector2(MiniMapSize, MiniMapSize));
        var map = frame.gameObject.AddComponent<MiniMap>();
        var ground = UiFactory.CreateObject("Ground", frame.transform).AddComponent<RawImage>();
        ground.raycastTarget = false;
        ground.color = new Color(1f, 1f, 1f, 0.85f);
        ground.rectTransform.Stretch(6f, 6f, 6f, 6f);
        map.mapImage = ground;
        // A child of the ground with no inset, so the marks and the map picture share one
        // rectangle of 260 - 2 * 6 = 248 units a side.
        var marks = UiFactory.CreateObject("Marks", ground.transform).AddComponent<MiniMapGraphic>();
        marks.raycastTarget = false;
        marks.rectTransform.Stretch();
        map.marks = marks;
        Label(frame.transform, "N", 16, TextAnchor.MiddleCenter, Top, new Vector2(0f, -8f), new Vector2(24f, 20f), true, "North").color = HudStyle.You;
        return map;
    }

    /// <summary>Top left under the map: the frame-rate and ping readouts, each shown when the display settings ask.</summary>
    static void BuildReadouts(Transform root, UIReferences references)
    {
        var layer = Layer(root, "Readouts", references, RoomUILayers.Misc);
        // Starts 8 units under the map and is 52 high, room for two 24-unit lines set 26 apart (26
        // + 24 = 50). BuildTouchLayout repeats the 8 and the 52, so change them together.
        var holder = Node(layer, "Stats", TopLeft, new Vector2(M, -M - MiniMapSize - 8f), new Vector2(MiniMapSize, 52f));
        var fps = Label(holder, "", 18, TextAnchor.MiddleLeft, TopLeft, Vector2.Zero, new Vector2(MiniMapSize, 24f), false, "FrameRate");
        holder.gameObject.AddComponent<FrameRate>().TextUI = fps;
        var ping = Label(holder, "", 18, TextAnchor.MiddleLeft, TopLeft, new Vector2(0f, -26f), new Vector2(MiniMapSize, 24f), false, "Ping");
        holder.gameObject.AddComponent<PingTracker>().pingText = ping;
    }
}
