/*
 * Lays out the showcase's squad panel as one column of widgets, from the top down, and keeps its
 * capture ring moving. Create passes a single running offset, y, by reference through Line, Label,
 * Control and CaptureRing; Top does the placing and moves y down by the row's height, so the order
 * of the calls is the order on screen. The panel's own size is set last, because its height comes
 * from where y ends. After that only the nested CaptureProgress behaviour does work, once per
 * update.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// A squad panel on the right holding one of every widget: rich text, an input field, a drop-down, a slider, a
/// toggle, a capture ring (an image with a radial fill) and a button.
/// </summary>
internal static class ShowcasePanel
{
    /// <summary>
    /// Widths and offsets are in canvas units. Rows span the panel less the padding on both sides:
    /// 440 - 2 * 24 = 392.
    /// </summary>
    const float Width = 440f, Pad = 24f, Row = 48f, Gap = 14f;
    const string Title = "<b>SQUAD</b>  <size=20><color=#FFFFFFA0>Bravo · 8 of 12</color></size>";
    const string Status = "<b>Cobalt</b> holds <color=#7C9BDA>A</color>, <color=#E86A6C>Sand</color> holds C — <b>B</b> is contested";
    const string CallsignLabel = "Callsign", SquadLabel = "Squad", SensitivityLabel = "Look sensitivity", NamesLabel = "Show squad names";
    const string Callsign = "Lovelace", Capturing = "Capturing B", Deploy = "DEPLOY";
    static readonly string[] squads = { "Alpha", "Bravo", "Charlie", "Delta" };

    /// <summary>
    /// Percentages are covered by their characters, not as 101 separate strings. A new constant
    /// shown on the panel has to be added here by hand.
    /// </summary>
    public static IEnumerable<string> Texts =>
        new[] { Title, Status, CallsignLabel, SquadLabel, SensitivityLabel, NamesLabel, Callsign, Capturing, Deploy, "B", "0123456789%" }.Concat(squads);

    /// <summary>Builds the panel; returns its rectangle, which the HUD keeps clear of.</summary>
    public static RectTransform Create()
    {
        var canvas = UiFactory.CreateCanvas("Showcase panel", 10);
        var panelRoot = UiFactory.CreateObject("Squad panel", canvas.transform).GetComponent<RectTransform>()!;
        UiFactory.CreatePanel(panelRoot.transform);
        // One accent per panel: the team colour down its left edge.
        var accent = UiFactory.CreateImage(panelRoot.transform, "Accent", ShowcaseScene.Cobalt);
        accent.cornerRadius = 3f;
        // Anchored to both left corners with no extra height, the strip follows the panel's
        // height, though that is only set at the end.
        accent.rectTransform.anchorMin = Vector2.Zero;
        accent.rectTransform.anchorMax = new Vector2(0f, 1f);
        accent.rectTransform.pivot = new Vector2(0f, 0.5f);
        accent.rectTransform.sizeDelta = new Vector2(6f, 0f);

        // Offsets run downwards from the panel's top edge, so y starts at minus the padding and
        // only gets smaller.
        float y = -Pad;
        Line(panelRoot, Title, UiStyle.NumberSize, ref y, 44f);
        var status = Line(panelRoot, Status, UiStyle.BodySize, ref y, 56f);
        // Undoes the overflow that Line sets, so this longer sentence breaks inside its 56-unit
        // row.
        status.horizontalOverflow = HorizontalWrapMode.Wrap;
        y -= Gap;

        Label(panelRoot, CallsignLabel, ref y);
        var field = UiFactory.CreateInputField(panelRoot.transform, "Your name");
        field.text = Callsign;
        Control(field.GetComponent<RectTransform>()!, ref y);

        Label(panelRoot, SquadLabel, ref y);
        var dropdown = UiFactory.CreateDropdown(panelRoot.transform, squads);
        // Index into squads: 1 is Bravo, the squad the title names, so reordering the array or
        // changing the title means changing both.
        dropdown.value = 1;
        Control(dropdown.GetComponent<RectTransform>()!, ref y);

        Label(panelRoot, SensitivityLabel, ref y);
        var slider = UiFactory.CreateSlider(panelRoot.transform, 0.1f, 2f, 0.8f);
        Control(slider.GetComponent<RectTransform>()!, ref y, 28f);

        var toggle = UiFactory.CreateToggle(panelRoot.transform, NamesLabel, true);
        Control(toggle.GetComponent<RectTransform>()!, ref y, 40f);

        CaptureRing(panelRoot, ref y);

        var button = UiFactory.CreateButton(panelRoot.transform, Deploy);
        var label = button.GetComponentInChildren<Engine.UI.Text>()!;
        label.bold = true;
        var buttonImage = button.GetComponent<Image>()!;
        buttonImage.color = ShowcaseScene.Cobalt;
        Control(button.GetComponent<RectTransform>()!, ref y, 56f);
        // The panel is as tall as what it holds, below the score strip on the right.
        float height = -y - Gap + Pad;
        // The last Control left a gap under the button, which is swapped for the bottom padding.
        // With the rows above, y ends at -628, giving 628 - 14 + 24 = 638.
        UiFactory.Place(panelRoot, new Vector2(1f, 1f), new Vector2(-UiStyle.Margin, -120f), new Vector2(Width, height));
        return panelRoot;
    }

    static Engine.UI.Text Line(RectTransform panel, string text, int size, ref float y, float height)
    {
        var t = UiFactory.CreateText(panel.transform, text, size, TextAnchor.UpperLeft);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Top(t.rectTransform, ref y, height);
        return t;
    }

    /// <summary>
    /// Takes 30 units in all, 24 for the text and 6 below it, less than Gap so that a label sits
    /// closer to its own control than to the row above.
    /// </summary>
    static void Label(RectTransform panel, string text, ref float y)
    {
        var t = Line(panel, text, 18, ref y, 24f);
        t.color = UiStyle.TextDim;
        y -= 6f;
    }

    static void Control(RectTransform rt, ref float y, float height = Row)
    {
        Top(rt, ref y, height);
        y -= Gap;
    }

    /// <summary>Stretches across the panel inside its padding, <paramref name="height"/> tall, below the previous row.</summary>
    static void Top(RectTransform rt, ref float y, float height)
    {
        // Anchored to both top corners, the row takes its width from the panel, and the negative
        // sizeDelta cuts the padding off each side. The top pivot makes y the row's upper edge.
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, y);
        rt.sizeDelta = new Vector2(-2f * Pad, height);
        y -= height;
    }

    static void CaptureRing(RectTransform panel, ref float y)
    {
        var row = UiFactory.CreateObject("Capture", panel.transform).GetComponent<RectTransform>()!;
        Top(row, ref y, 96f);
        y -= Gap;
        // A faint full ring shows the part still to be filled. The fill is created after it with
        // the same sprite, position and size; change one and the other must follow.
        var track = UiFactory.CreateImage(row.transform, "Ring track", new Color(1f, 1f, 1f, 0.18f), ProceduralSprites.Ring(128, 14f));
        UiFactory.Place(track.rectTransform, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(88f, 88f));
        // With the pivot in the middle, the 88-unit ring is centred on x = 48 and covers 4 to 92,
        // clear of the texts that start at 112.
        track.rectTransform.pivot = new Vector2(0.5f);
        var fill = UiFactory.CreateImage(row.transform, "Ring fill", ShowcaseScene.Cobalt, ProceduralSprites.Ring(128, 14f));
        fill.type = Image.ImageType.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.fillClockwise = true;
        fill.raycastTarget = false;
        UiFactory.Place(fill.rectTransform, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(88f, 88f));
        fill.rectTransform.pivot = new Vector2(0.5f);
        var letter = UiFactory.CreateText(fill.transform, "B", 36, TextAnchor.MiddleCenter);
        letter.bold = true;
        var caption = UiFactory.CreateText(row.transform, Capturing, UiStyle.BodySize, TextAnchor.MiddleLeft);
        caption.rectTransform.Stretch(112f, 48f, 0f, 8f);
        var percent = UiFactory.CreateText(row.transform, "", UiStyle.NumberSize, TextAnchor.MiddleLeft);
        percent.bold = true;
        percent.rectTransform.Stretch(112f, 4f, 0f, 44f);
        // Both references must be set before the first Update, which uses them without a null
        // check.
        var progress = row.gameObject.AddComponent<CaptureProgress>();
        progress.fill = fill;
        progress.percent = percent;
    }

    /// <summary>Fills the ring over twenty seconds, again and again, with the figure beside it.</summary>
    sealed class CaptureProgress : Behaviour
    {
        const float Seconds = 20f, FirstFill = 0.35f;
        /// <summary>
        /// Built once, so showing a new figure needs no string formatting in Update.
        /// </summary>
        static readonly string[] labels = Enumerable.Range(0, 101).Select(p => $"{p}%").ToArray();
        public Image fill = null!;
        public Engine.UI.Text percent = null!;

        protected internal override void Update()
        {
            // The remainder wraps a full ring back to empty. At time 0 it is 0.35, shown as 35%;
            // at 13 seconds 0.35 + 0.65 reaches 1 and starts again from 0.
            float f = (FirstFill + Time.time / Seconds) % 1f;
            fill.fillAmount = f;
            // The cast drops the fraction, so 0.479 shows 47%. As f stays below 1, the index stays
            // inside the table.
            percent.text = labels[(int)(f * 100f)];
        }
    }
}
