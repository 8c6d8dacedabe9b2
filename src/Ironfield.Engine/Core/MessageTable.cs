using System.Collections.Concurrent;
using System.Reflection;

namespace Ironfield.Engine.Core;

/// <summary>Caches the methods that named messages and named deferred calls reach.</summary>
internal static class MessageTable
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> cache = new();

    /// <summary>A method with no parameter, or, when <paramref name="withString"/>, one string parameter (falling back to none).</summary>
    public static MethodInfo? Find(Type type, string name, bool withString) =>
        cache.GetOrAdd((type, name, withString), key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                MethodInfo? none = null, str = null;
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2) continue;
                    var p = m.GetParameters();
                    if (p.Length == 0) none = m;
                    else if (p.Length == 1 && p[0].ParameterType == typeof(string)) str = m;
                }
                if (key.Item3 && str is not null) return str;
                if (none is not null) return none;
            }
            return null;
        });
}
