/*
 * Takes an animation event from the animator and calls the method it names on a game object's
 * behaviours. Deliver walks the components and asks a static cache, shared by all animators, for
 * the receiver of each concrete type and name. On a miss, Find picks a method by reflection and
 * Make wraps it in a Receiver, which later passes the matching event field to whichever behaviour
 * it is given. The returned bool lets the animator warn about events nobody handles.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// Delivers animation events to the behaviours of a game object by method name. Each (type, name) is looked up once
/// and turned into a typed delegate, so delivery allocates nothing.
/// </summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// DeclaredOnly limits each search to one class, so Find has to climb the base types itself;
    /// that is also how it reaches private methods of base classes, which reflection on a derived
    /// type leaves out.
    /// </summary>
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// A null value records that the type has no usable method, so misses are not searched again
    /// either. Receivers hold no target, which lets one entry serve every instance of the type.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Receiver?> cache = new();

    /// <summary>Calls the event's method on every behaviour of the object; false when none has it.</summary>
    public static bool Deliver(GameObject target, AnimationEvent e)
    {
        bool any = false;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            // Only the destroyed flag is tested, so a disabled behaviour still receives events.
            if (list[i] is not Behaviour b || b.isDestroyed) continue;
            var receiver = cache.GetOrAdd((b.GetType(), e.functionName), static key => Find(key.Item1, key.Item2));
            if (receiver is null) continue;
            // Set before the call, so a method that throws still counts as a receiver.
            any = true;
            // Each call is guarded separately, so one failing behaviour does not keep the event
            // from the rest. Reflective calls wrap the method's exception, hence the unwrapping;
            // delegates throw it directly into the second catch.
            try { receiver.Invoke(b, e); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"{b.GetType().Name}.{e.functionName} (animation event)"); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.{e.functionName} (animation event)"); }
        }
        return any;
    }

    static Receiver? Find(Type type, string name)
    {
        // The most derived class with a usable method wins, even if a base class has a
        // better-ranked overload.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? best = null;
            int bestRank = int.MaxValue;
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name) continue;
                int rank = Rank(m);
                // The strict comparison rejects unsupported signatures, whose rank equals the
                // starting int.MaxValue.
                if (rank < bestRank) { best = m; bestRank = rank; }
            }
            if (best is not null) return Make(best);
        }
        return null;
    }

    // A method that takes the whole event wins over one that takes a field, which wins over one without parameters.
    static int Rank(MethodInfo m)
    {
        var p = m.GetParameters();
        if (p.Length == 0) return 2;
        if (p.Length != 1) return int.MaxValue;
        var t = p[0].ParameterType;
        if (t == typeof(AnimationEvent)) return 0;
        if (t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(object) || typeof(EngineObject).IsAssignableFrom(t)) return 1;
        return int.MaxValue;
    }

    static Receiver Make(MethodInfo m)
    {
        var p = m.GetParameters();
        var arg = p.Length == 0 ? null : p[0].ParameterType;
        // Only void methods fit the Action delegates; object and engine-object parameters also
        // fall through to Reflective.
        Type? generic = m.ReturnType != typeof(void) ? null
            : arg is null ? typeof(NoArgument<>)
            : arg == typeof(AnimationEvent) ? typeof(EventArgument<>)
            : arg == typeof(string) ? typeof(StringArgument<>)
            : arg == typeof(int) ? typeof(IntArgument<>)
            : arg == typeof(float) ? typeof(FloatArgument<>)
            : null;
        if (generic is null) return new Reflective(m);
        // T is the declaring type, possibly a base of the behaviour's own type, so the receivers'
        // casts hold.
        return (Receiver)Activator.CreateInstance(generic.MakeGenericType(m.DeclaringType!), m)!;
    }

    abstract class Receiver
    {
        public abstract void Invoke(Behaviour target, AnimationEvent e);
    }

    sealed class NoArgument<T>(MethodInfo m) : Receiver where T : class
    {
        readonly Action<T> call = m.CreateDelegate<Action<T>>();
        public override void Invoke(Behaviour target, AnimationEvent e) => call((T)(object)target);
    }

    sealed class EventArgument<T>(MethodInfo m) : Receiver where T : class
    {
        readonly Action<T, AnimationEvent> call = m.CreateDelegate<Action<T, AnimationEvent>>();
        public override void Invoke(Behaviour target, AnimationEvent e) => call((T)(object)target, e);
    }

    sealed class StringArgument<T>(MethodInfo m) : Receiver where T : class
    {
        readonly Action<T, string> call = m.CreateDelegate<Action<T, string>>();
        public override void Invoke(Behaviour target, AnimationEvent e) => call((T)(object)target, e.stringParameter);
    }

    sealed class IntArgument<T>(MethodInfo m) : Receiver where T : class
    {
        readonly Action<T, int> call = m.CreateDelegate<Action<T, int>>();
        public override void Invoke(Behaviour target, AnimationEvent e) => call((T)(object)target, e.intParameter);
    }

    sealed class FloatArgument<T>(MethodInfo m) : Receiver where T : class
    {
        readonly Action<T, float> call = m.CreateDelegate<Action<T, float>>();
        public override void Invoke(Behaviour target, AnimationEvent e) => call((T)(object)target, e.floatParameter);
    }

    /// <summary>Methods that return a value or take an object reference: called through reflection (allocates).</summary>
    sealed class Reflective(MethodInfo m) : Receiver
    {
        public override void Invoke(Behaviour target, AnimationEvent e)
        {
            var p = m.GetParameters();
            if (p.Length == 0) { m.Invoke(target, null); return; }
            var t = p[0].ParameterType;
            // A reference that is null or of the wrong type for the parameter is passed as null.
            object? arg = t == typeof(AnimationEvent) ? e
                : t == typeof(string) ? e.stringParameter
                : t == typeof(int) ? e.intParameter
                : t == typeof(float) ? e.floatParameter
                : t.IsInstanceOfType(e.objectReferenceParameter) ? e.objectReferenceParameter : null;
            m.Invoke(target, new[] { arg });
        }
    }
}
