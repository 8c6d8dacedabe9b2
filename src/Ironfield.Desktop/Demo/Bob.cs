using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Desktop.Demo;

/// <summary>Floats its object up and down from a routine that runs once per frame.</summary>
internal sealed class Bob : Behaviour
{
    public float height = 0.5f;
    public float period = 2f;

    protected internal override void Start() => StartRoutine(Float());

    IEnumerator Float()
    {
        var rest = transform.position;
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            float lift = (1f - MathF.Cos(t / period * 2f * MathF.PI)) * 0.5f * height;
            transform.position = rest + new Vector3(0f, lift, 0f);
            yield return null;
        }
    }
}
