using System.Runtime.CompilerServices;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Tests;

/// <summary>
/// Physics orders its contact pairs by hash codes, so a run under the game's own fixed seed plays every scene of
/// these tests the same way on every machine, and a physics failure seen once can be seen again.
/// </summary>
static class PinnedHashSeed
{
    [ModuleInitializer]
    internal static void Pin() => HashSeed.Pin();
}
