/*
 * Start hooks Play to the button's click event, and each click looks up UiSfx and passes it the
 * sound type set at that moment.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

/// <summary>Makes its button play an interface sound when clicked.</summary>
public sealed class ButtonClickSound : Behaviour
{
    public Button? button;
    public UISFXType iSFXType = UISFXType.Click;

    protected override void Start()
    {
        // A button assigned beforehand wins over one on this object.
        if (button == null) button = GetComponent<Button>();
        if (button == null)
        {
            Log.Warning($"ButtonClickSound on {name}: no button to listen to");
            return;
        }
        button.onClick.AddListener(Play);
    }

    void Play()
    {
        var sfx = UiSfx.Instance;
        if (sfx != null) sfx.PlayrAudio(iSFXType);
    }
}
