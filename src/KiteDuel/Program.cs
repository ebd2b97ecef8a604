/*
 * Picks one action from the command line and returns its exit code: bad arguments print the reason
 * and usage to standard error and give 2, while version, help and icon export return before a
 * bench or game can start.
 */
using KiteDuel;
using KiteDuel.Engine.Diagnostics;

StartupTrace.Begin();
StartupTrace.Mark("main");

Arguments arguments;
try
{
    arguments = Arguments.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"kiteduel: {e.Message}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(Arguments.Usage);
    return 2;
}

if (arguments.Version)
{
    Console.WriteLine($"kiteduel {KiteDuel.Game.KiteDuelGame.Version}");
    return 0;
}

if (arguments.Help)
{
    Console.WriteLine(Arguments.Usage);
    return 0;
}

if (arguments.Icon) return IconExport.Run(arguments.IconFolder!);

// The bench compares runs, so its draws repeat unless a seed is named.
return arguments.Bench ? Bench.Run(arguments with { Seed = arguments.Seed ?? 1 }) : Launcher.Run(arguments);
