using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A contact reported by <see cref="Behaviour.OnCollisionEnter"/>, seen from the receiving object: everything
/// named here is the other side. The engine reuses the instance, so read it during the call and do not keep it.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    readonly ContactPoint[] points = new ContactPoint[MaxContacts];
    int count;

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>Velocity of the receiver relative to the other side just before they met.</summary>
    public Vector3 relativeVelocity { get; private set; }

    public GameObject gameObject => collider.gameObject;
    public Transform transform => rigidbody is { } body ? body.transform : collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public int contactCount => count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>A fresh array of the contact points (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint[] contacts => points.AsSpan(0, count).ToArray();

    /// <summary>Copies the contact points into the buffer and returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, count);
        Array.Copy(points, buffer, n);
        return n;
    }

    internal void Set(Collider other, Vector3 relative)
    {
        collider = other;
        relativeVelocity = relative;
        count = 0;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (count < MaxContacts) points[count++] = point;
    }
}
