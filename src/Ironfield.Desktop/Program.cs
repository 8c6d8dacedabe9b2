using Ironfield.Desktop;
using Ironfield.Desktop.Demo;
using Ironfield.Desktop.Hosting;
using Ironfield.Desktop.Showcase;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;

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

var host = new RaylibHost(options);
void RegisterScenes()
{
    DemoScene.Register();
    ShowcaseScene.Register();
}

return host.Run(RegisterScenes, options.Scene ?? DemoScene.Name, DemoScene.Texts.Concat(ShowcaseScene.Texts));

