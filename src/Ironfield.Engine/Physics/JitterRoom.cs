using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Makes room ahead in the sets Jitter2 keeps for each body (its contacts and the bodies it is connected to) and for
/// its island, which Jitter2 grows one contact at a time and never shrinks: the limbs of every soldier meet the ground,
/// each other and their neighbours for the first time at his first death, in the middle of a battle. Jitter2 offers
/// no way to size them, so they are reached by name; should a later Jitter2 rename them, nothing is reserved and they
/// grow as they did.
/// </summary>
internal static class JitterRoom
{
    const BindingFlags Inner = BindingFlags.Instance | BindingFlags.NonPublic;
    static readonly FieldInfo? contacts = typeof(RigidBody).GetField("InternalContacts", Inner);
    static readonly FieldInfo? connections = typeof(RigidBody).GetField("InternalConnections", Inner);
    static readonly FieldInfo? islandBodies = typeof(Island).GetField("InternalBodies", Inner);

    /// <summary>Room for <paramref name="touching"/> contacts and connections, and an island of <paramref name="islandSize"/> bodies.</summary>
    public static void Reserve(RigidBody body, int touching, int islandSize)
    {
        (contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(touching);
        (connections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(touching);
        (islandBodies?.GetValue(body.Island) as HashSet<RigidBody>)?.EnsureCapacity(islandSize);
    }
}
