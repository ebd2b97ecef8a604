/*
 * Checks what the store returns for absent keys and other kinds, that values survive a save and
 * reload exactly, when writes reach the disk, and how loading falls back from the main file to the
 * backup and then to an empty state. Tests of the file write through one store and read through a
 * new one, so that they see the disk and not the first store's memory. Time is handed to Tick in
 * seconds, so no test sleeps, but WaitForWrites must come between an automatic save and a look at
 * its result.
 */
using System.Text;
using KiteDuel.Engine.Storage;

namespace KiteDuel.Engine.Tests.Storage;

public class KeyValueStoreTests
{
    private const string Main = KeyValueStore.FileName;
    /// <summary>
    /// Holds the state of the save before the last one, and is what loads when the main file is
    /// missing or damaged.
    /// </summary>
    private const string Backup = KeyValueStore.FileName + ".bak";

    [Fact]
    public void AbsentKeysAndKeysOfAnotherKindReadAsDefaults()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "x");

        Assert.Equal((0, 0f, ""), (store.GetInt("none"), store.GetFloat("none"), store.GetString("none")));
        Assert.Null(store.GetRaw("none"));
        Assert.False(store.HasKey("none"));
        // Reads do not convert between kinds: the int 7 read as a float gives 0, not 7.
        Assert.Equal((0f, ""), (store.GetFloat("i"), store.GetString("i")));
        Assert.Equal((0, ""), (store.GetInt("f"), store.GetString("f")));
        Assert.Equal((0, 0f), (store.GetInt("s"), store.GetFloat("s")));

        // Writing another kind replaces the value.
        store.SetString("i", "now text");
        Assert.Equal((0, "now text"), (store.GetInt("i"), store.GetString("i")));
    }

    /// <summary>
    /// Each name is also the key under which the value is stored. The values are ones that a text
    /// format easily loses: floats that need all their digits, negative zero, tabs and line breaks
    /// that could be taken for separators, lone surrogates that UTF-8 cannot encode, and text that
    /// looks like a number.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "int max", int.MaxValue },
        { "int min", int.MinValue },
        { "int zero", 0 },
        { "float tenth", 0.1f },
        { "float sum", 0.1f + 0.2f },
        { "float third", 1f / 3f },
        { "float negative zero", -0f },
        { "float smallest", float.Epsilon },
        { "float max", float.MaxValue },
        { "float 1e9", 1e9f },
        { "float nan", float.NaN },
        { "float -inf", float.NegativeInfinity },
        { "float zero", 0f },
        { "text empty", "" },
        { "text unicode", "Pätang ✈ 風箏 🪁" },
        { "text separators", "a\tb\nc\r\\d\\t\\" },
        { "text controls", "\0\u0001\u007f" },
        { "text lone surrogates", "\ud800x\udc00" },
        { "text number-like", "-123" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValuesKeepTheirKindAndExactValueThroughTheFile(string key, object value)
    {
        using var folder = new TempFolder();
        using (var store = new KeyValueStore(folder.Path))
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                case string s: store.SetString(key, s); break;
            }
            // A key built of the value text as well, so that odd characters in keys are covered too.
            store.SetInt("k:" + value, 1);
        }

        // Any line logged while loading fails the test, so a value that is recovered with a
        // complaint does not pass.
        var loaded = new KeyValueStore(folder.Path, line => Assert.Fail(line));
        object? raw = loaded.GetRaw(key);
        Assert.NotNull(raw);
        Assert.Equal(value.GetType(), raw.GetType());
        // Floats are compared by their bits because -0f equals 0f as a number, and a lost sign
        // would otherwise go unseen.
        if (value is float expected)
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits((float)raw));
        else
            Assert.Equal(value, raw);
        Assert.Equal(1, loaded.GetInt("k:" + value));
        // The value's own key and the "k:" key, and nothing else: a separator that split an entry
        // in two would show here.
        Assert.Equal(2, loaded.Keys.Count);
    }

    [Fact]
    public void KeysAreCaseSensitiveAndMayBeEmpty()
    {
        using var folder = new TempFolder();
        using (var store = new KeyValueStore(folder.Path))
        {
            // Three keys that differ only in case must stay three entries, both in memory and in
            // the file.
            store.SetInt("Total", 1);
            store.SetInt("TOTAL", 2);
            store.SetInt("total", 3);
            store.SetString("", "empty key");
        }
        var loaded = new KeyValueStore(folder.Path);
        Assert.Equal((1, 2, 3), (loaded.GetInt("Total"), loaded.GetInt("TOTAL"), loaded.GetInt("total")));
        Assert.Equal("empty key", loaded.GetString(""));
    }

    [Fact]
    public void DeleteAllAndDeleteKeyReachTheDisk()
    {
        using var folder = new TempFolder();
        using (var store = new KeyValueStore(folder.Path))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            // Puts a and b on the disk first, so that DeleteAll has something to remove from the
            // file and not just from memory.
            store.Save();
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            store.SetInt("c", 3);
            store.SetInt("d", 4);
            // The result tells whether the key was there, so the second call returns false.
            Assert.True(store.DeleteKey("d"));
            Assert.False(store.DeleteKey("d"));
        }
        Assert.Equal(["c"], new KeyValueStore(folder.Path).Keys);
    }

    [Fact]
    public void TickSavesSoonAfterAWriteButNotAtOnce()
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(folder.Path);
        // Gives the store its current time before the write, so the delay is counted from 10.0.
        store.Tick(10.0);
        store.SetInt("coins", 500);
        Assert.True(store.IsDirty);

        // Only 0.3 seconds after the write, which is still within the delay, so there must be no
        // file yet.
        store.Tick(10.3);
        Assert.False(File.Exists(folder.File(Main)));

        store.Tick(10.0 + KeyValueStore.AutoSaveDelaySeconds);
        // Tick only hands the save to the writer thread; without this wait the checks below would
        // race with it.
        store.WaitForWrites();
        Assert.False(store.IsDirty);
        Assert.Equal(500, new KeyValueStore(folder.Path).GetInt("coins"));

        // Writes that keep coming every frame are still saved within the delay of the first one.
        for (double t = 20; t < 22; t += 0.1)
        {
            store.SetInt("coins", (int)(t * 10));
            store.Tick(t);
        }
        store.WaitForWrites();
        // The loop writes 200 at t = 20 and rises to 219 just before t = 22. If each write
        // restarted the delay, no save would happen and the file would still hold 500; a value of
        // 210 or more shows that saves go on during the writes.
        Assert.InRange(new KeyValueStore(folder.Path).GetInt("coins"), 210, 219);

        // Writing the value that is already there is not a change.
        store.Save();
        store.SetInt("coins", store.GetInt("coins"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void DisposeSavesPendingWrites()
    {
        using var folder = new TempFolder();
        // There is no Save or Tick here, so only Dispose can have written the value.
        using (var store = new KeyValueStore(folder.Path))
            store.SetString("LoggedType", "Guest");
        Assert.Equal("Guest", new KeyValueStore(folder.Path).GetString("LoggedType"));
    }

    [Fact]
    public void EverySaveKeepsThePreviousStateAsTheBackup()
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(folder.Path);
        store.SetInt("round", 1);
        store.Save();
        store.SetInt("round", 2);
        store.Save();
        store.SetInt("round", 3);
        store.Save();
        // After three saves there are just the two files, with round 3 in the main one and round 2
        // in the backup; no temporary file stays behind.
        Assert.Equal([Main, Backup], folder.Names());

        // A save interrupted between its two renames leaves only the backup: that is what loads.
        File.Delete(folder.File(Main));
        var logs = new List<string>();
        var loaded = new KeyValueStore(folder.Path, logs.Add);
        Assert.Equal(2, loaded.GetInt("round"));
        Assert.Equal(["saved state: prefs file is missing (the last save was interrupted); loaded the previous good copy"], logs);
    }

    [Fact]
    public void AFailedSaveIsLoggedOnceKeepsTheWritesAndIsRetried()
    {
        using var folder = new TempFolder();
        var logs = new List<string>();
        var store = new KeyValueStore(folder.Path, logs.Add);
        // A folder where the temporary file must go makes every save fail, even for a privileged user.
        Directory.CreateDirectory(folder.File(Main + ".tmp"));

        store.SetInt("coins", 10);
        store.Save();
        store.Tick(1);
        store.Tick(2);
        // Nothing reached the disk, so the write is still pending, and the ticks in between add no
        // second line to the log.
        Assert.True(store.IsDirty);
        Assert.Single(logs);
        Assert.StartsWith("saved state: cannot save to ", logs[0]);

        Directory.Delete(folder.File(Main + ".tmp"));
        // With the obstacle gone, a tick past the retry delay is enough: the caller does not have
        // to save again.
        store.Tick(1 + KeyValueStore.RetryDelaySeconds);
        store.WaitForWrites();
        Assert.False(store.IsDirty);
        Assert.Equal("saved state: saving works again", logs[^1]);
        Assert.Equal(10, new KeyValueStore(folder.Path).GetInt("coins"));
    }

    /// <summary>
    /// Each row holds a label, a function that turns the bytes of a good file into damaged ones,
    /// and the start of the reason expected in the log. The file is a header line followed by the
    /// body, so the byte before the first line break is the end of the header, and 20 bytes stop
    /// inside it. The appended entry is i, tab, x, tab, 1 and a line break, hence the 6 unexpected
    /// bytes. The row of zeros keeps the length, so length alone cannot prove a file good.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        { "one body byte changed", b => Flip(b, b.Length - 3), "checksum mismatch" },
        { "header checksum changed", b => Flip(b, Array.IndexOf(b, (byte)'\n') - 1), "checksum mismatch" },
        { "cut in the body", b => b[..(b.Length * 2 / 3)], "truncated" },
        { "cut in the header", b => b[..20], "truncated header" },
        { "empty file", _ => [], "empty file" },
        { "garbage bytes", _ => Garbage(300), "no header" },
        { "body of another file", b => [.. b, .. "i\tx\t1\n"u8.ToArray()], "6 unexpected bytes after the end" },
        { "zeros after a lost write", b => new byte[b.Length], "no header" },
        { "newer format", b => Replace(b, "KITEDUEL-PREFS 1 ", "KITEDUEL-PREFS 7 "), "written in unknown format version 7" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileFallsBackToThePreviousGoodCopy(string name, Func<byte[], byte[]> damage, string reason)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        using var folder = new TempFolder();
        // Leaves "second" in the main file and "first" in the backup, so reading "first" below
        // proves that the backup was loaded.
        WriteTwoStates(folder);
        File.WriteAllBytes(folder.File(Main), damage(File.ReadAllBytes(folder.File(Main))));

        var logs = new List<string>();
        var store = new KeyValueStore(folder.Path, logs.Add);

        Assert.Equal(("first", 1), (store.GetString("state"), store.GetInt("round")));
        string line = Assert.Single(logs);
        // The bracket is left open because the logged reason may go on with details.
        Assert.StartsWith($"saved state: prefs file is damaged ({reason}", line);
        Assert.Contains("loaded the previous good copy", line);

        // The damaged file is kept aside and the next saves never overwrite it, nor the good copy before them.
        string aside = Assert.Single(folder.Names(), n => n.StartsWith(Main + ".damaged-", StringComparison.Ordinal));
        Assert.Contains(aside, line);
        byte[] damaged = File.ReadAllBytes(folder.File(aside));
        store.SetString("state", "third");
        store.Save();
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(aside)));
        Assert.Equal("third", new KeyValueStore(folder.Path).GetString("state"));
        // The main file was moved aside, so this save had no good main file to turn into a backup
        // and must leave the old one in place.
        Assert.Equal("first", ReadBackupState(folder));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void WhenBothCopiesAreDamagedTheStoreStartsEmptyAndKeepsBoth(string name, Func<byte[], byte[]> damage, string reason)
    {
        _ = name;
        using var folder = new TempFolder();
        WriteTwoStates(folder);
        File.WriteAllBytes(folder.File(Main), damage(File.ReadAllBytes(folder.File(Main))));
        // The backup gets the same junk in every case, so its reason is "no header" whatever
        // happened to the main file.
        File.WriteAllBytes(folder.File(Backup), [.. "junk junk\n"u8.ToArray(), 0xff, 0x00]);
        byte[] mainBytes = File.ReadAllBytes(folder.File(Main));

        var logs = new List<string>();
        var store = new KeyValueStore(folder.Path, logs.Add);

        Assert.Empty(store.Keys);
        string line = Assert.Single(logs);
        Assert.StartsWith($"saved state: prefs file is damaged ({reason}", line);
        Assert.Contains("the previous good copy is damaged (no header)", line);
        Assert.EndsWith("starting with an empty state", line);

        store.SetInt("fresh", 1);
        store.Save();
        // The second save makes a new backup as well, which would overwrite the damaged one if it
        // had not been moved aside.
        store.SetInt("fresh", 2);
        store.Save();
        string[] names = folder.Names();
        // The new main file, the new backup and the two damaged files kept aside.
        Assert.Equal(4, names.Length);
        // Both kept files begin alike; the one that came from the backup is told apart by its .bak
        // ending.
        string mainAside = Assert.Single(names, n => n.StartsWith(Main + ".damaged-", StringComparison.Ordinal) && !n.EndsWith(".bak", StringComparison.Ordinal));
        Assert.Single(names, n => n.StartsWith(Main + ".damaged-", StringComparison.Ordinal) && n.EndsWith(".bak", StringComparison.Ordinal));
        Assert.Equal(mainBytes, File.ReadAllBytes(folder.File(mainAside)));
        Assert.Equal(2, new KeyValueStore(folder.Path, l => Assert.Fail(l)).GetInt("fresh"));
    }

    [Fact]
    public void AFirstStartIsQuietAndEmpty()
    {
        using var folder = new TempFolder();
        var logs = new List<string>();
        // None of the three nested folders exists: the store creates them, and does not log the
        // absent files as a loss, since there is no backup either.
        var store = new KeyValueStore(Path.Combine(folder.Path, "not", "yet", "there"), logs.Add);
        Assert.Empty(store.Keys);
        Assert.Empty(logs);
        Assert.True(Directory.Exists(Path.Combine(folder.Path, "not", "yet", "there")));
    }

    [Fact]
    public void DefaultDirectoryHonoursTheOverrideThenTheXdgFolder()
    {
        // Environment variables belong to the whole process, so the old values are put back in the
        // finally block even when an assertion fails.
        string? oldData = Environment.GetEnvironmentVariable("KITEDUEL_DATA");
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("KITEDUEL_DATA", "/srv/kd-data");
            Assert.Equal(Path.GetFullPath("/srv/kd-data"), KeyValueStore.DefaultDirectory());

            // Setting null removes the variable, which lets the next rule take effect.
            Environment.SetEnvironmentVariable("KITEDUEL_DATA", null);
            if (OperatingSystem.IsLinux())
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
                Assert.Equal("/srv/xdg/kiteduel", KeyValueStore.DefaultDirectory());
                // A relative path does not count, so the result falls back to .local/share in the
                // home folder. Only the end is compared because the home folder differs between
                // machines.
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
                Assert.EndsWith("/.local/share/kiteduel", KeyValueStore.DefaultDirectory());
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("KITEDUEL_DATA", oldData);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    /// <summary>
    /// Saves twice, because it is the second save that turns the first state into the backup.
    /// </summary>
    private static void WriteTwoStates(TempFolder folder)
    {
        var store = new KeyValueStore(folder.Path);
        store.SetString("state", "first");
        store.SetInt("round", 1);
        store.Save();
        store.SetString("state", "second");
        store.SetInt("round", 2);
        store.Save();
    }

    /// <summary>
    /// Copies the backup into a folder of its own under the main file's name, so that it loads like
    /// any saved state and the folder under test is not touched.
    /// </summary>
    private static string ReadBackupState(TempFolder folder)
    {
        using var only = new TempFolder();
        File.Copy(folder.File(Backup), only.File(Main));
        return new KeyValueStore(only.Path).GetString("state");
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        byte[] copy = (byte[])bytes.Clone();
        // Flipping the lowest bit always changes the byte, for example '2' into '3', while the
        // length stays the same.
        copy[index] ^= 0x01;
        return copy;
    }

    /// <summary>
    /// Goes through text, so it suits only files that are valid UTF-8. In the version row both
    /// strings have the same length, so just the digit changes.
    /// </summary>
    private static byte[] Replace(byte[] bytes, string from, string to) =>
        Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace(from, to, StringComparison.Ordinal));

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // Seeded with the length, so a given length gives the same bytes on each run and a failure
        // can be repeated.
        new Random(length).NextBytes(bytes);
        return bytes;
    }
}
