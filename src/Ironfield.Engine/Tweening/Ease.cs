namespace Ironfield.Engine.Tweening;

/// <summary>How a tween's progress maps to its value: In starts slow, Out ends slow, InOut does both.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InSine, OutSine, InOutSine,
    /// <summary>Overshoots the end a little, then settles.</summary>
    OutBack,
    /// <summary>Hits the end and bounces back a few times, like a dropped ball.</summary>
    OutBounce,
}
