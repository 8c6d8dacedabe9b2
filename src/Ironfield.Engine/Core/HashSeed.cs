using System.Runtime.CompilerServices;

namespace Ironfield.Engine.Core;

/// <summary>
/// Fixes the process-wide seed behind <see cref="HashCode"/>. The physics library orders its contact pairs by
/// <see cref="HashCode"/> values, and the runtime draws that seed at random in every process, so the same seeded
/// match played out differently from one run to the next as soon as bodies touched. A fixed seed makes a seeded
/// headless match repeat exactly. Nothing here hashes untrusted input, so the flooding defence the random seed
/// gives is not needed.
/// </summary>
public static class HashSeed
{
    public const uint Value = 0x1F0E_5EEDu;

    /// <summary>
    /// Call first thing in a process, before anything is hashed: a table filled under the old seed would not
    /// find its keys under the new one.
    /// </summary>
    public static bool Pin()
    {
        try
        {
            HashCode probe = default;
            GlobalSeed(ref probe) = Value;
            return true;
        }
        catch (Exception e) when (e is MissingFieldException or FieldAccessException)
        {
            Log.Warning($"HashSeed: this runtime keeps its hash seed elsewhere; seeded matches will not repeat exactly ({e.Message})");
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    static extern ref uint GlobalSeed(ref HashCode instance);
}
