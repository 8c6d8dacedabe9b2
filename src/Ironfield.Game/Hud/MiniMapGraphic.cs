/*
 * Paints the minimap's marks in the order flags, living mates, local player. MiniMap.Start sets
 * the owning map, which supplies the flags and bounds, while players are read from GameManager at
 * each paint. Positions go through MiniMap.WorldToMap with one shared size and bounds, giving
 * offsets from the rect's centre.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>The marks of the minimap, painted each frame from where things are: flags, mates and the local player.</summary>
public sealed class MiniMapGraphic : Graphic
{
    const float FlagRadius = 11f, MateRadius = 4f, ArrowLength = 13f, ArrowWidth = 9f;

    public MiniMap? map;

    protected override void OnPaint(UiPainter painter)
    {
        var owner = map;
        if (owner is null) return;
        var r = painter.rect;
        var centre = r.center;
        // The shorter side keeps the square map inside an oblong rect: 200 by 150 gives 150.
        float size = MathF.Min(r.width, r.height);
        var bounds = owner.bounds;

        foreach (var flag in owner.flags)
        {
            if (flag == null) continue;
            var p = centre + MiniMap.WorldToMap(flag.transform.position, bounds, size);
            var colour = ConquestHud.ColourOf(flag.Team);
            painter.DrawCircle(p, FlagRadius, new Color(0f, 0f, 0f, 0.6f));
            painter.DrawCircle(p, FlagRadius, colour, 2.5f);
            painter.DrawText(new Rect(p.X - FlagRadius, p.Y - FlagRadius, FlagRadius * 2f, FlagRadius * 2f), flag.PointName, 15f, colour, TextAnchor.MiddleCenter, true);
        }

        var manager = GameManager.Instance;
        // Flags are already painted, so without a manager just the mates and the arrow are
        // missing.
        if (manager is null) return;
        var mateColour = HudStyle.OnPanel(manager.LocalPlayerTeamInfor.TeamColor);
        foreach (var mate in manager.MatePlayerList.Values)
        {
            if (mate == null || !mate.IsAlive) continue;
            painter.DrawCircle(centre + MiniMap.WorldToMap(mate.transform.position, bounds, size), MateRadius, mateColour);
        }

        var references = manager.LocalPlayerReferences;
        var local = references == null ? null : references.Actor;
        if (local == null || !local!.IsAlive) return;
        var at = centre + MiniMap.WorldToMap(local.transform.position, bounds, size);
        var heading = MiniMap.DirectionOnMap(local.transform.forward);
        // A forward that is nearly vertical leaves no map direction, and normalizing zero gives
        // NaN, so the arrow falls back to north.
        if (heading.LengthSquared() < 1e-6f) heading = Vector2.UnitY;
        heading = Vector2.Normalize(heading);
        // Heading turned a quarter clockwise, half the width long: north (0, 1) gives (4.5, 0).
        var side = new Vector2(heading.Y, -heading.X) * (ArrowWidth * 0.5f);
        var tip = at + heading * (ArrowLength * 0.6f);
        var back = at - heading * (ArrowLength * 0.4f);
        painter.DrawTriangle(tip, back + side, back - side, HudStyle.You);
    }
}
