// The saved player state: a small typed key-value store kept in one file.
//
// File format (UTF-8 text, "\n" line ends), version 1:
//
//   KITEDUEL-PREFS 1 <entry count> <body length in bytes> <SHA-256 of the body, 64 lowercase hex digits>\n
//   <body>
//
// The body holds one line per entry, "<kind>\t<key>\t<value>\n", where kind is "i" (32-bit int, plain decimal),
// "f" (32-bit float, the shortest text that reads back to the same bits: "17.5", "-0", "NaN", "1E+09") or
// "s" (text). Keys and texts are escaped so that a line never holds a raw tab, line break or lone surrogate:
// "\\" "\t" "\n" "\r" and "\uXXXX" (see ValueEscaping). All numbers use the invariant culture.
//
// The header carries the body length and checksum so that a torn, truncated or otherwise damaged file is
// always recognised; such a file is never loaded. Files in the folder:
//
//   prefs.kv          the current state
//   prefs.kv.bak      the state before the last save (the previous good copy)
//   prefs.kv.tmp      a save in progress; never read
//   prefs.kv.damaged-<UTC time>[.bak]   damaged files moved out of the way on load; never deleted by the game
//
// A save writes prefs.kv.tmp, flushes it to the disk, moves prefs.kv to prefs.kv.bak and renames the temporary
// file to prefs.kv, then flushes the folder entry. A process killed at any moment therefore leaves either the
// new state in prefs.kv, or no prefs.kv and the previous state in prefs.kv.bak.
//
// The store is meant for the game's main thread only. The file itself is written by one writer thread (see
// StoreWriter): a save copies the state there and then, and the writer encodes and writes the copies one after
// another, the newest winning, so a frame never waits for the disk. Save() waits for the writer; the automatic
// saves and SaveInBackground() do not. Failures are reported back on the main thread, at the next Tick or save.

using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace KiteDuel.Engine.Storage;

public sealed class KeyValueStore : IDisposable
{
    /// <summary>Unsaved writes reach the disk from <see cref="Tick"/> this long after the first of them.</summary>
    /// Half a second keeps the promise of "at most one second lost" even at a few frames per second.
    public const double AutoSaveDelaySeconds = 0.5;

    /// <summary>After a failed save, automatic saves wait this long before trying again.</summary>
    public const double RetryDelaySeconds = 5.0;

    public const string FileName = "prefs.kv";

    internal const string Magic = "KITEDUEL-PREFS";
    internal const int FormatVersion = 1;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _directory;
    private readonly Action<string>? _log;

    private readonly StoreWriter? _writer;
    private readonly List<StoreWriter.Outcome> _outcomes = [];

    // Memory holds changes not yet handed to the writer.
    private bool _dirty;
    // The main file holds, or is being given, exactly what is in memory; a save then has nothing to add, and
    // skipping it keeps the backup one real change behind instead of turning it into a copy of the same state.
    private bool _onDisk;
    // Snapshots handed to the writer, and how many of them it has finished (written or failed), in order.
    private long _handedOver;
    private long _finished;
    private double _lastTick;
    private double? _dirtySince;
    private double _retryAfter = double.NegativeInfinity;
    private bool _saveFailing;

    private KeyValueStore(Action<string>? log)
    {
        _log = log;
    }

    /// <summary>Opens the store kept in <paramref name="directory"/>, creating the folder, and loads it at once.</summary>
    /// A damaged file never stops the game: the store falls back to the previous good copy, or starts empty,
    /// and reports what happened through <paramref name="log"/>.
    public KeyValueStore(string directory, Action<string>? log = null)
        : this(directory, log, write: null)
    {
    }

    /// <param name="write">Replaces the file with the encoded state (tests slow it down or watch it); null: the real one.</param>
    internal KeyValueStore(string directory, Action<string>? log, Action<byte[]>? write)
        : this(log)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        string folder = Path.GetFullPath(directory);
        _directory = folder;
        _writer = new StoreWriter(write ?? (contents => StoreFiles.WriteAtomically(folder, FileName, contents)));
        try
        {
            Directory.CreateDirectory(_directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"saved state: cannot create the folder {_directory} ({e.Message}); changes will not be kept");
        }
        Load();
    }

    /// <summary>A store that lives in memory only: Save and Tick never touch the disk.</summary>
    public static KeyValueStore InMemory() => new(log: null);

    /// <summary>The folder the game keeps its saved state in.</summary>
    /// KITEDUEL_DATA wins when set; otherwise the platform's per-user data folder.
    public static string DefaultDirectory()
    {
        string? overridden = Environment.GetEnvironmentVariable("KITEDUEL_DATA");
        if (!string.IsNullOrWhiteSpace(overridden))
            return Path.GetFullPath(overridden);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "KiteDuel");

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? ".";

        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "KiteDuel");

        // The XDG base directory rules ignore relative paths.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "kiteduel");
    }

    /// <summary>True when some write has not reached the disk yet (the writer may be on it).</summary>
    public bool IsDirty
    {
        get
        {
            CollectOutcomes();
            return _dirty || _finished < _handedOver;
        }
    }

    /// <summary>
    /// Set when neither the saved file nor its previous good copy could be read and the store started empty:
    /// where each damaged file was kept (its original path when it could not be moved aside). Null otherwise.
    /// </summary>
    public IReadOnlyList<string>? UnreadableFilesKept { get; private set; }

    /// <summary>The folder the state is saved in (the game's persistent data folder); null in memory.</summary>
    public string? DataDirectory => _directory;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public int GetInt(string key) => Find(key) is int v ? v : 0;

    public float GetFloat(string key) => Find(key) is float v ? v : 0f;

    public string GetString(string key) => Find(key) as string ?? "";

    /// <summary>The stored value as it is kept: a boxed int, a boxed float, a string, or null when absent.</summary>
    public object? GetRaw(string key) => Find(key);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int v) => Put(key, v);

    public void SetFloat(string key, float v) => Put(key, v);

    public void SetString(string key, string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        Put(key, v);
    }

    /// <summary>Removes one key; true when it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key))
            return false;
        MarkDirty();
        return true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Writes the whole state to the disk and returns once it is there, after any save still under way. For the
    /// moments the game must not go on before the state is safe (a prize paid, quitting). A failure is logged,
    /// never thrown; the writes stay pending.
    /// </summary>
    public void Save()
    {
        SaveInBackground();
        WaitForWrites();
    }

    /// <summary>Hands the state to the writer and returns at once; it reaches the disk a moment later.</summary>
    /// A process killed before that loses this save but never the previous one.
    public void SaveInBackground()
    {
        if (_writer is null)
        {
            ClearDirty();
            return;
        }

        CollectOutcomes();
        if (!_dirty && _onDisk) return;
        // The copy is the snapshot: later writes on this thread never reach a save already handed over.
        _writer.Submit(new Dictionary<string, object>(_values, StringComparer.Ordinal), ++_handedOver);
        ClearDirty();
        _onDisk = true;
    }

    /// <summary>Blocks until every save handed over so far is on the disk or has failed (and the failure is logged).</summary>
    public void WaitForWrites()
    {
        if (_writer is null) return;
        _writer.WaitUntilIdle();
        CollectOutcomes();
    }

    /// <summary>Takes in what the writer did since the last look: logs failures and recoveries, keeps failed writes pending.</summary>
    private void CollectOutcomes()
    {
        if (_writer is null) return;
        _writer.Collect(_outcomes);
        foreach (var outcome in _outcomes)
        {
            _finished = outcome.Generation;
            if (outcome.Error is null)
            {
                Diagnostics.FrameWork.StoreWritten();
                _retryAfter = double.NegativeInfinity;
                if (_saveFailing)
                    Log("saved state: saving works again");
                _saveFailing = false;
                continue;
            }
            if (outcome.Error.SourceException is not (IOException or UnauthorizedAccessException))
                outcome.Error.Throw(); // a fault of ours, not of the disk: as loud as on the main thread
            // Log once per run of failures, not on every retry.
            if (!_saveFailing)
                Log($"saved state: cannot save to {_directory} ({outcome.Error.SourceException.Message}); will keep trying");
            _saveFailing = true;
            _retryAfter = _lastTick + RetryDelaySeconds;
            // The newest snapshot failed: what is in memory is not on the disk, so it waits for the next try.
            // An older one that failed is covered by the newer snapshot already handed over.
            if (outcome.Generation == _handedOver)
            {
                _onDisk = false;
                if (!_dirty)
                {
                    _dirty = true;
                    _dirtySince = _lastTick;
                }
            }
        }
        _outcomes.Clear();
    }

    /// <summary>Call once per frame with the real time since start; saves pending writes soon after they happen.</summary>
    public void Tick(double realSeconds)
    {
        _lastTick = realSeconds;
        CollectOutcomes();
        if (!_dirty)
            return;

        // A clock that went backwards (a new time base) restarts the wait instead of postponing it forever.
        if (_dirtySince is not double since || realSeconds < since)
        {
            _dirtySince = realSeconds;
            since = realSeconds;
        }
        if (_retryAfter > realSeconds + RetryDelaySeconds)
            _retryAfter = realSeconds;

        if (realSeconds - since >= AutoSaveDelaySeconds && realSeconds >= _retryAfter)
            SaveInBackground();
    }

    /// <summary>Saves pending writes and waits for the writer, so the files are complete before the folder is let go.</summary>
    public void Dispose()
    {
        if (_dirty)
            SaveInBackground();
        WaitForWrites();
    }

    private object? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out object? v) ? v : null;
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out object? old) && SameValue(old, value))
            return;
        _values[key] = value;
        MarkDirty();
    }

    private static bool SameValue(object a, object b) => (a, b) switch
    {
        (int x, int y) => x == y,
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        _ => false,
    };

    private void MarkDirty()
    {
        if (!_dirty)
        {
            _dirty = true;
            // The write happened after the last tick we saw, so counting from it never waits too long.
            _dirtySince = _lastTick;
        }
    }

    private void ClearDirty()
    {
        _dirty = false;
        _dirtySince = null;
    }

    private void Log(string line) => _log?.Invoke(line);

    // ---- loading ----

    private void Load()
    {
        string dir = _directory!;
        string main = Path.Combine(dir, FileName);
        string backup = main + StoreFiles.BackupSuffix;

        LoadResult first = TryLoad(main);
        if (first.Values is not null)
        {
            Adopt(first.Values);
            _onDisk = true;
            return;
        }

        LoadResult second = TryLoad(backup);
        if (first.Missing && second.Missing)
            return; // a first start: nothing saved yet

        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        if (second.Values is not null)
        {
            Adopt(second.Values);
            if (first.Missing)
            {
                Log("saved state: prefs file is missing (the last save was interrupted); loaded the previous good copy");
            }
            else
            {
                string? aside = StoreFiles.MoveAside(main, stamp, "");
                Log($"saved state: prefs file is damaged ({first.Problem}); loaded the previous good copy"
                    + KeptNote(aside, main));
            }
            return;
        }

        // Nothing usable. Keep every damaged file out of the way of the next save instead of overwriting it.
        var notes = new List<string>();
        var kept = new List<string>();
        if (!first.Missing)
        {
            string? aside = StoreFiles.MoveAside(main, stamp, "");
            kept.Add(aside ?? main);
            notes.Add($"prefs file is damaged ({first.Problem})" + KeptNote(aside, main));
        }
        else
            notes.Add("prefs file is missing");
        if (!second.Missing)
        {
            string? aside = StoreFiles.MoveAside(backup, stamp, StoreFiles.BackupSuffix);
            kept.Add(aside ?? backup);
            notes.Add($"the previous good copy is damaged ({second.Problem})" + KeptNote(aside, backup));
        }
        else
            notes.Add("there is no previous copy");
        UnreadableFilesKept = kept;
        Log("saved state: " + string.Join("; ", notes) + "; starting with an empty state");
    }

    private static string KeptNote(string? aside, string original) => aside is null
        ? $", and it could not be moved aside, so it stays as {Path.GetFileName(original)}"
        : $" (kept as {Path.GetFileName(aside)})";

    private void Adopt(Dictionary<string, object> values)
    {
        foreach (var (k, v) in values)
            _values[k] = v;
    }

    private readonly record struct LoadResult(Dictionary<string, object>? Values, bool Missing, string Problem);

    private static LoadResult TryLoad(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return new LoadResult(null, true, "");
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return new LoadResult(null, true, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LoadResult(null, false, "cannot be read: " + e.Message);
        }

        try
        {
            return new LoadResult(Decode(bytes), false, "");
        }
        catch (StoreFormatException e)
        {
            return new LoadResult(null, false, e.Message);
        }
    }

    // ---- encoding ----

    internal static byte[] Encode(IReadOnlyDictionary<string, object> values)
    {
        var body = new StringBuilder(values.Count * 32);
        // Sorted so that equal states give equal files.
        foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            object v = values[key];
            switch (v)
            {
                case int i:
                    body.Append("i\t");
                    ValueEscaping.Append(body, key);
                    body.Append('\t').Append(i.ToString(CultureInfo.InvariantCulture));
                    break;
                case float f:
                    body.Append("f\t");
                    ValueEscaping.Append(body, key);
                    body.Append('\t').Append(f.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case string s:
                    body.Append("s\t");
                    ValueEscaping.Append(body, key);
                    body.Append('\t');
                    ValueEscaping.Append(body, s);
                    break;
                default:
                    throw new InvalidOperationException($"unexpected stored value of type {v.GetType()}");
            }
            body.Append('\n');
        }

        byte[] bodyBytes = Encoding.UTF8.GetBytes(body.ToString());
        string header = string.Create(CultureInfo.InvariantCulture,
            $"{Magic} {FormatVersion} {values.Count} {bodyBytes.Length} {Convert.ToHexStringLower(SHA256.HashData(bodyBytes))}\n");
        byte[] headerBytes = Encoding.ASCII.GetBytes(header);
        var file = new byte[headerBytes.Length + bodyBytes.Length];
        headerBytes.CopyTo(file, 0);
        bodyBytes.CopyTo(file, headerBytes.Length);
        return file;
    }

    internal static Dictionary<string, object> Decode(byte[] file)
    {
        if (file.Length == 0)
            throw new StoreFormatException("empty file");

        int headerEnd = Array.IndexOf(file, (byte)'\n', 0, Math.Min(file.Length, 256));
        if (headerEnd < 0)
        {
            // A cut-off header still begins like one; anything else is not a file of ours.
            ReadOnlySpan<byte> magic = "KITEDUEL-PREFS "u8;
            bool looksLikeHeader = file.Length < 256
                && file.AsSpan(0, Math.Min(file.Length, magic.Length)).SequenceEqual(magic[..Math.Min(file.Length, magic.Length)]);
            throw new StoreFormatException(looksLikeHeader ? "truncated header" : "no header");
        }

        string header;
        try
        {
            header = StrictAscii.GetString(file, 0, headerEnd);
        }
        catch (DecoderFallbackException)
        {
            throw new StoreFormatException("no header");
        }

        string[] parts = header.Split(' ');
        if (parts.Length != 5 || parts[0] != Magic)
            throw new StoreFormatException("no header");
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            throw new StoreFormatException("bad header");
        if (version != FormatVersion)
            throw new StoreFormatException($"written in unknown format version {parts[1]}");
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int length)
            || parts[4].Length != 64)
            throw new StoreFormatException("bad header");

        int bodyStart = headerEnd + 1;
        int actual = file.Length - bodyStart;
        if (actual < length)
            throw new StoreFormatException($"truncated: {actual} of {length} bytes");
        if (actual > length)
            throw new StoreFormatException($"{actual - length} unexpected bytes after the end");

        var body = new ReadOnlySpan<byte>(file, bodyStart, length);
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body)), parts[4], StringComparison.Ordinal))
            throw new StoreFormatException("checksum mismatch");

        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            throw new StoreFormatException("body is not UTF-8");
        }

        var values = new Dictionary<string, object>(count, StringComparer.Ordinal);
        int lineNo = 0;
        int pos = 0;
        while (pos < text.Length)
        {
            lineNo++;
            int end = text.IndexOf('\n', pos);
            if (end < 0)
                throw new StoreFormatException($"entry {lineNo} has no line end");
            ParseEntry(text.AsSpan(pos, end - pos), lineNo, values);
            pos = end + 1;
        }
        if (values.Count != count)
            throw new StoreFormatException($"holds {values.Count} entries, the header says {count}");
        return values;
    }

    private static void ParseEntry(ReadOnlySpan<char> line, int lineNo, Dictionary<string, object> values)
    {
        int tab1 = line.IndexOf('\t');
        int tab2 = tab1 < 0 ? -1 : line[(tab1 + 1)..].IndexOf('\t');
        if (tab1 != 1 || tab2 < 0)
            throw new StoreFormatException($"entry {lineNo} is malformed");
        tab2 += tab1 + 1;

        char kind = line[0];
        ReadOnlySpan<char> rawValue = line[(tab2 + 1)..];
        if (!ValueEscaping.TryUnescape(line[(tab1 + 1)..tab2], out string? key))
            throw new StoreFormatException($"entry {lineNo} has a malformed key");

        object value;
        switch (kind)
        {
            case 'i' when int.TryParse(rawValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                value = i;
                break;
            case 'f' when float.TryParse(rawValue, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = f;
                break;
            case 's' when ValueEscaping.TryUnescape(rawValue, out string? s):
                value = s;
                break;
            default:
                throw new StoreFormatException($"entry {lineNo} has a malformed value");
        }
        if (!values.TryAdd(key, value))
            throw new StoreFormatException($"entry {lineNo} repeats a key");
    }

    private static readonly Encoding StrictAscii =
        Encoding.GetEncoding("us-ascii", EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);
}

/// <summary>A saved file that cannot be trusted; the message says why, in a few words.</summary>
internal sealed class StoreFormatException(string message) : Exception(message);
