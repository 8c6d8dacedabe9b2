using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// A call made when a clip's time passes <see cref="normalizedTime"/>. Every behaviour on the animator's object with a
/// method called <see cref="functionName"/> receives it: a method without parameters is simply called; one with a
/// string, int, float, object/engine-object or <see cref="AnimationEvent"/> parameter receives the matching field.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Point in the clip, 0 = start, 1 = end.</summary>
    public float normalizedTime { get; set; }
    public string functionName { get; set; } = "";
    public string stringParameter { get; set; } = "";
    public float floatParameter { get; set; }
    public int intParameter { get; set; }
    public object? objectReferenceParameter { get; set; }

    /// <summary>The animator that fired it, set on delivery.</summary>
    public Animator? animator { get; internal set; }

    public AnimationEvent() { }

    public AnimationEvent(float normalizedTime, string functionName)
    {
        this.normalizedTime = normalizedTime;
        this.functionName = functionName;
    }
}
