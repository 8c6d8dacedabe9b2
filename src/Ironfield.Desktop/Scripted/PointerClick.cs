using System.Numerics;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// A left click on an interface element as a hand makes it: the pointer goes onto the element's middle, the button
/// goes down a frame later and comes up the frame after. Reusable: each <see cref="Begin"/> starts a new click.
/// </summary>
internal sealed class PointerClick
{
    int frame = -1;

    public void Begin() => frame = 0;

    /// <summary>
    /// Plays this frame of the click on <paramref name="target"/>; true once the interface has had the frame in which
    /// the button came up, so what the click did can be seen.
    /// </summary>
    public bool Play(ScriptedInput hands, RectTransform target)
    {
        if (frame < 0) return false;
        // The interface measures from the bottom-left corner, the pointer from the top-left.
        var middle = RectTransformUtility.ScreenBounds(target).center;
        hands.PointAt(new Vector2(middle.X, Screen.height - middle.Y));
        if (frame == 1) hands.Hold(KeyCode.Mouse0);
        if (frame++ < 3) return false;
        frame = -1;
        return true;
    }
}
