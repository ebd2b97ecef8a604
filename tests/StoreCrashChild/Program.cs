// Writes a consistent family of keys into the store again and again, saving after every round, until killed.
//
//   dotnet StoreCrashChild.dll <data folder>
//
// Every round raises "counter" by one and rewrites the keys derived from it (see CrashState in the engine
// tests, which checks the same rules). Prints "ready <counter>" once the store is loaded and "saved <counter>"
// after every round that is on the disk. Odd rounds are saved by Save(), which waits for the disk, even ones by
// Tick() with a clock that runs ahead, which hands the state to the writer thread and goes on, so that kills land
// both between saves and in the middle of the writer's work while the next round is being made.

using System.Globalization;
using KiteDuel.Engine.Storage;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreCrashChild <data folder>");
    return 2;
}

var store = new KeyValueStore(args[0], line => Console.Error.WriteLine(line));
int counter = store.GetInt("counter");
Console.WriteLine("ready " + counter.ToString(CultureInfo.InvariantCulture));

double clock = 0;
// A test host that crashed never kills its child: once the parent is gone (the child is handed to another),
// stop instead of writing for ever.
int parent = OperatingSystem.IsWindows() ? 0 : Native.getppid();
while (parent == 0 || Native.getppid() == parent)
{
    counter++;
    int count = 20 + counter % 30;
    store.SetInt("counter", counter);
    store.SetInt("count", count);
    for (int i = 0; i < count; i++)
    {
        store.SetInt("n" + i, counter * 7 + i);
        store.SetFloat("f" + i, counter + i / 4f);
        // Varying lengths make every file a different size, so a torn write can end anywhere.
        store.SetString("s" + i, counter + ":" + i + new string('é', counter % 13));
    }

    if (counter % 2 == 1)
    {
        store.Save();
    }
    else
    {
        clock += 1;
        store.Tick(clock);
    }

    if (!store.IsDirty)
        Console.WriteLine("saved " + counter.ToString(CultureInfo.InvariantCulture));
}
return 0;

internal static partial class Native
{
    [System.Runtime.InteropServices.LibraryImport("libc")]
    internal static partial int getppid();
}
