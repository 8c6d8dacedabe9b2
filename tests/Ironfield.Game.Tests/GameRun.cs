using Ironfield.Engine.Hosting;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests;

/// <summary>
/// How every game fixture starts and ends its engine run. Ending the run tears its scenes down with their
/// OnDisable and OnDestroy, as a scene load would, so each component unplugs itself; then whatever a test plugged
/// into the process-wide seats itself (services, event hub, game data, touch state) is emptied too. Starting does the
/// same for a previous test that never ended its run.
/// </summary>
static class GameRun
{
    public static HeadlessHost Start(int seed = 1, float frameRate = 60f)
    {
        var host = new HeadlessHost(seed, frameRate);
        EmptySeats();
        return host;
    }

    public static void End(HeadlessHost host)
    {
        host.Dispose();
        EmptySeats();
    }

    static void EmptySeats()
    {
        ServiceSeats.EmptyAll();
        EventHelper.RemoveAllListeners();
        GameData.Use(null);
        UIInputController.ClearInput();
    }
}
