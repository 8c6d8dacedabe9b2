using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Desktop.Demo;

/// <summary>Turns its object steadily about the world's vertical axis.</summary>
internal sealed class Spin : Behaviour
{
    public float degreesPerSecond = 45f;

    protected internal override void Update() => transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.deltaTime, Space.World);
}
