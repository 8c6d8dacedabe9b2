/*
 * Turns a physics event into virtual calls on behaviours. Trigger and collision events go through
 * Send, which picks one or two receiving objects, while a particle hit goes straight to Deliver
 * for a single object. Deliver first gathers the matching behaviours into a list kept per thread,
 * then calls them in component order. HooksOf decides which types match and keeps its answers in a
 * cache shared between threads.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Delivers the physics messages to the behaviours of the objects involved: the collider's own object and, for a
/// child collider, its rigid body's object. Only types that override a message are called; which ones do is
/// worked out once per type.
/// </summary>
public static class ContactMessages
{
    /// <summary>
    /// Separate bits let one cached value describe several overrides of a type. Deliver is handed a
    /// single bit, because its switch compares whole values.
    /// </summary>
    [Flags]
    enum Hooks
    {
        None = 0,
        TriggerEnter = 1,
        TriggerExit = 2,
        CollisionEnter = 4,
        ParticleCollision = 8,
    }

    static readonly ConcurrentDictionary<Type, Hooks> hookCache = new();
    /// <summary>
    /// Created on first use in Deliver, since an initializer on a ThreadStatic field runs on one
    /// thread only.
    /// </summary>
    [ThreadStatic] static List<Behaviour>? scratch;

    /// <summary>Tells every behaviour on <paramref name="receiver"/> that a particle of <paramref name="other"/> hit it.</summary>
    public static void SendParticleCollision(GameObject receiver, GameObject other)
    {
        if (!EngineObject.IsAlive(receiver)) return;
        Deliver(receiver, Hooks.ParticleCollision, null, null, other);
    }

    internal static void TriggerEnter(Collider self, Collider other) => Send(self, Hooks.TriggerEnter, other, null);

    internal static void TriggerExit(Collider self, Collider other) => Send(self, Hooks.TriggerExit, other, null);

    internal static void CollisionEnter(Collider self, Collision collision) => Send(self, Hooks.CollisionEnter, null, collision);

    static void Send(Collider self, Hooks hook, Collider? other, Collision? collision)
    {
        if (!EngineObject.IsAlive(self)) return;
        var go = self.gameObject;
        if (!go.activeInHierarchy) return;
        Deliver(go, hook, other, collision, null);
        // Read after the first delivery, whose callbacks may have changed it. When the body sits
        // on the collider's own object, that delivery already reached it, and the reference check
        // prevents a second call.
        var body = self.body;
        if (body is not null && EngineObject.IsAlive(body) && !ReferenceEquals(body.gameObject, go))
            Deliver(body.gameObject, hook, other, collision, null);
    }

    static void Deliver(GameObject go, Hooks hook, Collider? other, Collision? collision, GameObject? particleSource)
    {
        var list = scratch ??= new List<Behaviour>();
        int start = list.Count; // deliveries may nest (a callback can cause another); each uses its own slice
        var components = go.components;
        // Gathering before calling keeps the loop steady if a callback adds or removes components.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && (HooksOf(b.GetType()) & hook) != 0) list.Add(b);
        try
        {
            for (int i = start; i < list.Count; i++)
            {
                var b = list[i];
                // Tested just before the call, as an earlier callback in this loop may have
                // disabled the behaviour.
                if (!b.isActiveAndEnabled) continue;
                try
                {
                    switch (hook)
                    {
                        case Hooks.TriggerEnter: b.OnTriggerEnter(other!); break;
                        case Hooks.TriggerExit: b.OnTriggerExit(other!); break;
                        case Hooks.CollisionEnter: b.OnCollisionEnter(collision!); break;
                        case Hooks.ParticleCollision: b.OnParticleCollision(particleSource!); break;
                    }
                }
                catch (Exception e)
                {
                    // Caught per behaviour, so one that throws does not keep the message from the
                    // rest.
                    Log.Exception(e, $"{b.GetType().Name}.{hook}");
                }
            }
        }
        finally
        {
            // Gives back only this call's slice, even after an exception. If an outer delivery
            // holds 2 entries, a nested one starts at 2 and cuts back to 2, leaving the outer
            // loop's bounds intact.
            list.RemoveRange(start, list.Count - start);
        }
    }

    static Hooks HooksOf(Type type) => hookCache.GetOrAdd(type, static t =>
    {
        var hooks = Hooks.None;
        if (Overrides(t, "OnTriggerEnter", typeof(Collider))) hooks |= Hooks.TriggerEnter;
        if (Overrides(t, "OnTriggerExit", typeof(Collider))) hooks |= Hooks.TriggerExit;
        if (Overrides(t, "OnCollisionEnter", typeof(Collision))) hooks |= Hooks.CollisionEnter;
        if (Overrides(t, "OnParticleCollision", typeof(GameObject))) hooks |= Hooks.ParticleCollision;
        return hooks;
    });

    static bool Overrides(Type t, string method, Type argument)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { argument });
        // An override inherited from a class between Behaviour and this type counts too. A method
        // that merely hides the original with "new" has itself as base definition and is rejected.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
