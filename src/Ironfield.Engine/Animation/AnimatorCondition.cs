/*
 * Holds one parameter test as authored; its index stays -1 until the controller resolves the name,
 * and returns to -1 when name or mode fails.
 */
namespace Ironfield.Engine.Animation;

/// <summary>One test of a transition against a parameter.</summary>
public sealed class AnimatorCondition
{
    public AnimatorConditionMode mode { get; }
    public string parameter { get; }
    public float threshold { get; }
    internal int parameterIndex = -1;

    internal AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold)
    {
        this.mode = mode;
        this.parameter = parameter;
        this.threshold = threshold;
    }
}
