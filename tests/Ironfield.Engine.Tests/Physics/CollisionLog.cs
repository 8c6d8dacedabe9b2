using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Tests.Physics;

/// <summary>Writes down every collision its object enters: what with, where, along which normal and how fast.</summary>
internal sealed class CollisionLog : Behaviour
{
    public readonly List<(string other, Vector3 point, Vector3 normal, float speed)> Hits = new();

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var c = collision.GetContact(0);
        Hits.Add((collision.gameObject.name, c.point, c.normal, collision.relativeVelocity.Length()));
    }
}
