/*
 * Starts the program: a first argument of "simulate" goes straight to BattleSimulator, anything
 * else is parsed into options that set up folders, logging and battle size before RaylibHost runs
 * the window. The exit code is 0 for help, 2 for a bad command line, otherwise what the simulator
 * or host returns.
 */
using Ironfield.Desktop;
using Ironfield.Desktop.Demo;
using Ironfield.Desktop.Hosting;
using Ironfield.Desktop.Scripted;
using Ironfield.Desktop.Showcase;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Game.Control;
using Ironfield.Game.Content;
using Ironfield.Game.Simulation;

HashSeed.Pin();
if (args.Length > 0 && args[0] == "simulate") return BattleSimulator.Main(args[1..], Console.Out, Console.Error);

var parsed = Options.Parse(args);
if (parsed.ShowHelp)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (parsed.Error is not null || parsed.Options is null)
{
    Console.Error.WriteLine($"ironfield: {parsed.Error}");
    Console.Error.WriteLine("Try 'ironfield --help' for the options.");
    return 2;
}

var options = parsed.Options;
if (options.Home is not null) DataFolders.UseHome(options.Home);
else DataFolders.UseDefault();
if (options.Dev) Log.ConsoleLevel = LogLevel.Info;
GameInput.DevMode = options.Dev;
ControlSettings.ApplyVolume();

var demo = options.Demo is { } demoName ? DemoScripts.Find(demoName) : null;
// The command line beats the demo's count; with neither, Configure is not called.
if ((options.Players ?? demo?.Players) is int players) BattleScene.Configure(players);

var host = new RaylibHost(options, demo);
// The host runs this callback before it looks up the scene name.
return host.Run(() =>
{
    DemoScene.Register();
    ShowcaseScene.Register();
    GameScenes.Register();
}, options.Scene ?? BattleScene.Name, DemoScene.Texts.Concat(ShowcaseScene.Texts));

