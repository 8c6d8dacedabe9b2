using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Desktop.Demo;

/// <summary>Flies its object round a tilted circle, so a trail behind it shows both its width and its fade.</summary>
internal sealed class Orbit : Behaviour
{
    public Vector3 centre;
    public float radius = 2f;
    /// <summary>How far the circle rises and falls across its width, in metres.</summary>
    public float tilt = 0.8f;
    public float degreesPerSecond = 120f;

    float angle;

    protected internal override void Update()
    {
        angle += degreesPerSecond * MathEx.Deg2Rad * Time.deltaTime;
        var (sin, cos) = MathF.SinCos(angle);
        transform.position = centre + new Vector3(cos * radius, sin * tilt, sin * radius);
    }
}
