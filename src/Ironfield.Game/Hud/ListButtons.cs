using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

/// <summary>
/// A bar of tabs, each opening its own panel: one panel is open at a time, and a panel refreshes itself (its
/// <see cref="UIGroup.Init"/>) each time it is opened.
/// </summary>
public sealed class ListButtons : Behaviour
{
    public List<ButtonInfor> buttons = new();

    public ButtonInfor? currentBtn;

    protected override void Start()
    {
        foreach (var entry in buttons)
        {
            if (entry is null) continue;
            var opened = entry;
            if (entry.button != null) entry.button.onClick.AddListener(() => OpenCanvas(opened));
            Show(entry.targetCanvas, false);
        }
        if (buttons.Count > 0 && buttons[0] is not null) OpenCanvas(buttons[0]);
    }

    /// <summary>Opens the tab's panel and closes the one open before; the open tab again does nothing.</summary>
    public void OpenCanvas(ButtonInfor buttonInfor)
    {
        if (buttonInfor is null || ReferenceEquals(buttonInfor, currentBtn)) return;
        if (currentBtn is not null)
        {
            Highlight(currentBtn.child, false);
            Show(currentBtn.targetCanvas, false);
        }
        Highlight(buttonInfor.child, true);
        Show(buttonInfor.targetCanvas, true);
        currentBtn = buttonInfor;
        var group = buttonInfor.UIGroup;
        if (group != null) group.Init();
    }

    static void Highlight(CanvasGroup? highlight, bool on)
    {
        if (highlight != null) highlight.alpha = on ? 1f : 0f;
    }

    static void Show(CanvasGroup? panel, bool open)
    {
        if (panel == null) return;
        panel.alpha = open ? 1f : 0f;
        panel.interactable = open;
        panel.blocksRaycasts = open;
    }
}
