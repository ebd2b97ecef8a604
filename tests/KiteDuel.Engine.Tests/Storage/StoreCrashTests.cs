/*
 * Starts a child process that saves rounds of related keys, kills it after a random delay, then
 * opens the same folder and checks what loads. The folder is kept for all the runs, so each child
 * carries on from what the last one left and the round counter may only grow. RunAndKill returns
 * the last round the child reported as saved, which is the least the next load must show.
 * AssertConsistent then checks that the loaded keys all belong to one round.
 */
using System.Diagnostics;
using System.Globalization;
using KiteDuel.Engine.Storage;
using Xunit.Abstractions;

namespace KiteDuel.Engine.Tests.Storage;

/// <summary>Kills a process that saves without pause, again and again, and checks what loads afterwards.</summary>
public class StoreCrashTests(ITestOutputHelper output)
{
    /// <summary>
    /// Also the least number of rounds that must be passed by the end, which shows that the kills
    /// did not merely hit children that had saved nothing.
    /// </summary>
    private const int Runs = 30;

    [Fact]
    public void AProcessKilledWhileSavingAlwaysLeavesARecentConsistentState()
    {
        string child = FindChild();
        using var folder = new TempFolder();
        int seed = Environment.TickCount;
        // Printed so that the same series of delays can be used again; the exact moment of a kill
        // still depends on the machine.
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);

        int lastLoaded = 0;
        int partialStates = 0;
        for (int run = 0; run < Runs; run++)
        {
            int confirmed = RunAndKill(child, folder.Path, random.Next(0, 40));

            var logs = new List<string>();
            var store = new KeyValueStore(folder.Path, logs.Add);
            int counter = store.GetInt("counter");

            // Nothing the child saw reach the disk may be lost, and the state never goes back in time.
            Assert.True(counter >= confirmed, $"run {run}: loaded round {counter}, but round {confirmed} was saved");
            Assert.True(counter >= lastLoaded, $"run {run}: loaded round {counter} after round {lastLoaded}");
            AssertConsistent(store, run);
            // A kill may leave the main file missing between two renames, but never half written,
            // so a report of damage is a failure here.
            Assert.DoesNotContain(logs, l => l.Contains("damaged", StringComparison.Ordinal));
            Assert.DoesNotContain(folder.Names(), n => n.Contains(".damaged-", StringComparison.Ordinal));
            if (logs.Count > 0)
                partialStates++;
            lastLoaded = counter;
        }

        Assert.True(lastLoaded > Runs, "the child should have saved many rounds");
        output.WriteLine($"last round {lastLoaded}; {partialStates} runs ended between the two renames of a save");
    }

    /// <summary>The rules the child writes by: every derived key matches the counter.</summary>
    private static void AssertConsistent(KeyValueStore store, int run)
    {
        int counter = store.GetInt("counter");
        // Round 0 means that no save has finished yet, which is acceptable only if no other key
        // exists either.
        if (counter == 0)
        {
            Assert.Empty(store.Keys);
            return;
        }
        int count = store.GetInt("count");
        // In round 47 there are 20 + 17 = 37 entries of each kind; n0 is 329, f1 is 47.25, and s0
        // is "47:0" followed by 47 % 13 = 8 accented letters. Values left from another round would
        // not match.
        Assert.Equal(20 + counter % 30, count);
        for (int i = 0; i < count; i++)
        {
            Assert.True(counter * 7 + i == store.GetInt("n" + i), $"run {run}: n{i} does not belong to round {counter}");
            Assert.Equal(counter + i / 4f, store.GetFloat("f" + i));
            Assert.Equal(counter + ":" + i + new string('é', counter % 13), store.GetString("s" + i));
        }
    }

    /// <summary>Starts the child, kills it a random moment after it has loaded, and returns the last round it reported saved.</summary>
    private static int RunAndKill(string child, string folder, int delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(folder);

        int saved = 0;
        using var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        var errors = new List<string>();
        // The output handlers run on other threads, which is why the round goes through Volatile
        // and the error list through a lock. A null line marks the end of the stream.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            if (e.Data.StartsWith("ready ", StringComparison.Ordinal))
                ready.Set();
            else if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
                Volatile.Write(ref saved, int.Parse(e.Data.AsSpan(6), CultureInfo.InvariantCulture));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors)
                    errors.Add(e.Data);
        };
        process.Start();
        // Both streams are read all the time, as a child whose output pipe fills up would stop and
        // wait.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // The delay starts only after the child reports that it is ready, so slow start-up
            // does not use it up.
            if (!ready.Wait(TimeSpan.FromSeconds(30)))
                Assert.Fail("the child did not start: " + string.Join(" | ", errors));
            Thread.Sleep(delayMs);
            // Read before the kill: every round reported by now is on the disk.
            int confirmed = Volatile.Read(ref saved);
            process.Kill(entireProcessTree: true);
            // Without a timeout this also waits until the redirected output has been read to its
            // end, so the error list is complete when it is checked. The one complaint allowed is
            // that of a main file missing after the previous kill.
            process.WaitForExit();
            lock (errors)
                Assert.All(errors, e => Assert.StartsWith("saved state: prefs file is missing", e));
            return confirmed;
        }
        finally
        {
            // Reached with the child still running when an assertion or the wait for "ready"
            // failed; without this it would go on saving into the folder.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Prefers the host named by DOTNET_HOST_PATH if that file exists, and otherwise leaves it to
    /// the system to find "dotnet" on the path.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>The child is built next to this project with the same configuration and framework folders.</summary>
    private static string FindChild()
    {
        string baseDir = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        for (var dir = new DirectoryInfo(baseDir); dir?.Parent is not null; dir = dir.Parent)
        {
            if (dir.Name != "KiteDuel.Engine.Tests")
                continue;
            // From tests/KiteDuel.Engine.Tests/bin/Debug/x the relative part is bin/Debug/x, which
            // leads to tests/StoreCrashChild/bin/Debug/x. If no child is found there, the search
            // goes on upwards.
            string relative = Path.GetRelativePath(dir.FullName, baseDir);
            string candidate = Path.Combine(dir.Parent.FullName, "StoreCrashChild", relative, "StoreCrashChild.dll");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("StoreCrashChild.dll was not built next to the tests; build tests/StoreCrashChild first");
    }
}
