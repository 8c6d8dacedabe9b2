namespace Ironfield.Engine.Physics;

/// <summary>Angle range of a hinge, in degrees; 0 is the pose the joint was built in.</summary>
public struct JointLimits
{
    public float min;
    public float max;

    public JointLimits(float min, float max)
    {
        this.min = min;
        this.max = max;
    }
}
