using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Desktop.Demo;

/// <summary>Glides its object between two points and back, easing in and out, with a short rest at each end.</summary>
internal sealed class Shuttle : Behaviour
{
    public Vector3 offset = new(0f, 0f, 2f);
    public float duration = 1.6f;
    public float rest = 0.4f;

    protected internal override void Start() => StartRoutine(Glide());

    IEnumerator Glide()
    {
        var from = transform.position;
        var to = from + offset;
        while (true)
        {
            for (float t = 0f; t < duration; t += Time.deltaTime)
            {
                transform.position = Vector3.Lerp(from, to, EaseInOutQuad(t / duration));
                yield return null;
            }
            transform.position = to;
            yield return Wait.Seconds(rest);
            (from, to) = (to, from);
        }
    }

    static float EaseInOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
}
