/*
 * Runs the one benchmark named by the first argument, after process-wide settings that must
 * precede it.
 */
using System.Globalization;
using Ironfield.Bench;
using Ironfield.Engine.Core;

HashSeed.Pin();
// Keeps the decimal point in printed figures whatever the machine's locale.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// Each command prints its figures one per line as "name: value unit".
var commands = new Dictionary<string, Action<string[]>>(StringComparer.Ordinal)
{
    ["core"] = CoreBench.Run,
    ["render"] = RenderBench.Run,
    ["sim"] = SimBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["weapons"] = WeaponsBench.Run,
    ["sync"] = HitBoxSyncBench.Run,
    ["pose"] = PoseBench.Run,
    ["ragdolls"] = RagdollBench.Run,
};

// The length test must come first, or args[0] would throw; names match by exact case.
if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
{
    Console.Error.WriteLine($"usage: Ironfield.Bench <{string.Join("|", commands.Keys)}> [options]");
    return 2;
}
// The name is dropped: "sim --frames 500" passes on only "--frames", "500".
command(args[1..]);
return 0;
