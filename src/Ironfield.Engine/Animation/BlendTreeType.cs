namespace Ironfield.Engine.Animation;

public enum BlendTreeType
{
    /// <summary>Children along one float parameter, blended between the two nearest thresholds.</summary>
    Simple1D,
    /// <summary>Children at points of two float parameters (for example sideways and forward speed), blended by gradient bands.</summary>
    Cartesian2D,
}
