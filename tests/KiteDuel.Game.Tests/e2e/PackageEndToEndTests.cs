/*
 * Opens the release archives found in the folder the environment variable names and checks that
 * each carries what it needs to run. Single picks the one archive matching a pattern; the tarballs
 * then go through Unpack into a temporary folder and their programs are started, while the Windows
 * zip is only read in place. Programs from a package are started through Output or GameProcess
 * with WithoutDotnet applied to their environment. The version in the archive's name is what the
 * version checks compare against.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Reflection.PortableExecutable;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>Runs where scripts/test.sh built the release packages (it names their folder); says why it is skipped otherwise.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public const string Variable = "KITEDUEL_TEST_PACKAGES";

    /// <summary>
    /// An empty variable counts as not set. Filling Skip makes xUnit report the test as skipped
    /// with this reason instead of running it.
    /// </summary>
    public PackageFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"No release packages for this run: {Variable} is not set. scripts/test.sh builds them with scripts/package.sh.";
    }
}

/// <summary>
/// The release packages as a player and an operator get them: unpacked into a fresh folder and started with no
/// .NET on the machine's path and no DOTNET_ROOT, so only what the package carries can run.
/// </summary>
public sealed class PackageEndToEndTests : IDisposable
{
    private readonly string _dist = Environment.GetEnvironmentVariable(PackageFactAttribute.Variable) ?? "";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each test a folder
    /// of its own, and no test meets another's package, save data or link folders.
    /// </summary>
    private readonly string _unpacked = Path.Combine(Path.GetTempPath(), "kiteduel-package-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The Windows test never creates the folder, so a missing one is normal. The game is disposed
    /// when its test method ends, which comes before this call.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_unpacked, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [PackageFact]
    public void The_linux_package_starts_without_dotnet_reaches_the_home_screen_and_plays_a_match()
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display: run them under xvfb-run (scripts/test.sh does)");
        Assert.True(OperatingSystem.IsLinux(), "the Linux package runs on Linux");
        var (folder, version) = Unpack("kiteduel-*-linux-x64.tar.gz");
        string start = Path.Combine(folder, "kiteduel");
        // tar restores the mode bits, so this fails if the archive was packed without the execute
        // bit on the script.
        Assert.True(OperatingSystem.IsWindows() || (File.GetUnixFileMode(start) & UnixFileMode.UserExecute) != 0, "the start script is not executable");
        Assert.Equal($"kiteduel {version}", Output(start, "--version").Trim());
        // Self-contained: the runtime is listed as carried, not as one to look for on the machine.
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(folder, "lib", "kiteduel.runtimeconfig.json")));

        // The launchable id has to equal the desktop file's name, and the desktop looks up the
        // icon name kiteduel in the hicolor theme, hence the fixed folder and file names of the
        // pictures checked below.
        var desktop = File.ReadAllText(Path.Combine(folder, "share", "applications", "org.kiteduel.KiteDuel.desktop"));
        Assert.Contains("Exec=kiteduel", desktop);
        Assert.Contains("Icon=kiteduel", desktop);
        var metainfo = File.ReadAllText(Path.Combine(folder, "share", "metainfo", "org.kiteduel.KiteDuel.metainfo.xml"));
        Assert.Contains($"<release version=\"{version}\"", metainfo);
        Assert.Contains("<launchable type=\"desktop-id\">org.kiteduel.KiteDuel.desktop</launchable>", metainfo);
        foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
        {
            var icon = PngPixels.Read(Path.Combine(folder, "share", "icons", "hicolor", $"{size}x{size}", "apps", "kiteduel.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // Only red, green and blue are counted, not alpha, so a picture filled with one colour
            // gives 1 and fails.
            Assert.True(icon.DistinctColours > 8, $"the {size} px icon is blank");
        }

        // The save lives under the unpacked folder so that Dispose removes it too. Unpack skips a
        // folder of this name when it looks for the package's top folder.
        string data = Path.Combine(_unpacked, "data");
        using var game = GameProcess.StartExecutable(start, data, ["--driver", "--data-dir", data, "--width", "1280", "--height", "720"], WithoutDotnet);
        game.Until("HomeScreen", timeout: 30);
        game.Restart(1);
        Assert.Equal("PlayArea", game.Scene);
        double height = game.Position("Kite").Y;
        game.Key("Up"); game.Key("Up");
        game.Run(2);
        // Only a change of height is asked for, not its direction or size: enough to show that
        // keys reach the match and that it runs.
        Assert.NotEqual(height, game.Position("Kite").Y);
        Assert.Equal(0, game.Quit());
    }

    [PackageFact]
    public void The_windows_package_holds_the_exe_with_its_icon_and_the_native_raylib_library()
    {
        var zipPath = Single("kiteduel-*-win-x64.zip");
        string version = VersionOf(zipPath, "kiteduel-", "-win-x64.zip");
        using var zip = ZipFile.OpenRead(zipPath);
        string top = $"kiteduel-{version}-win-x64/";
        // This has to hold before the names are cut below, which drops the first top.Length
        // characters of each without looking at them.
        Assert.All(zip.Entries, e => Assert.StartsWith(top, e.FullName));
        var names = zip.Entries.Select(e => e.FullName[top.Length..]).ToHashSet();
        foreach (var needed in new[] { "kiteduel.exe", "kiteduel.dll", "raylib.dll", "Raylib-cs.dll", "coreclr.dll", "hostfxr.dll", "kiteduel-server.dll" })
            Assert.Contains(needed, names);

        // PEReader needs a seekable stream, which a compressed zip entry is not, so the file is
        // copied to memory first. The copy leaves the position at the end, and PEReader starts at
        // the current position, hence the rewind.
        using var exe = new MemoryStream();
        using (var s = zip.GetEntry(top + "kiteduel.exe")!.Open()) s.CopyTo(exe);
        exe.Position = 0;
        using var pe = new PEReader(exe);
        Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        var sizes = IconGroupSizes(pe);
        // Sorted first, so the order inside the file does not matter, but a missing, extra or
        // repeated size fails.
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes.Order());

        using var raylib = new MemoryStream();
        using (var s = zip.GetEntry(top + "raylib.dll")!.Open()) s.CopyTo(raylib);
        raylib.Position = 0;
        using var native = new PEReader(raylib);
        Assert.Equal(Machine.Amd64, native.PEHeaders.CoffHeader.Machine);
        Assert.True(native.PEHeaders.IsDll);
    }

    [PackageFact]
    public void The_server_package_runs_without_dotnet_and_carries_its_unit_file()
    {
        var (folder, version) = Unpack("kiteduel-server-*-linux-x64.tar.gz");
        Assert.Equal($"kiteduel-server {version}", Output(Path.Combine(folder, "kiteduel-server"), "--version").Trim());
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(folder, "kiteduel-server.runtimeconfig.json")));
        var unit = File.ReadAllText(Path.Combine(folder, "kiteduel-server.service"));
        Assert.Contains("ExecStart=/opt/kiteduel-server/kiteduel-server ", unit);
        Assert.Contains("StateDirectory=kiteduel-server", unit);
        Assert.Contains("WantedBy=multi-user.target", unit);
    }

    /// <summary>
    /// The environment of a machine without .NET: no DOTNET_ variables, and every folder on the path that holds a
    /// dotnet replaced by a folder of links to everything else in it (the start script still finds sh and readlink).
    /// </summary>
    private void WithoutDotnet(IDictionary<string, string?> env)
    {
        foreach (var key in env.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.OrdinalIgnoreCase) || k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
            env.Remove(key);
        var path = new List<string>();
        foreach (var dir in (env.TryGetValue("PATH", out var p) ? p ?? "" : "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!File.Exists(Path.Combine(dir, "dotnet"))) { path.Add(dir); continue; }
            // Each folder adds exactly one entry, so the count is the folder's place in the path:
            // a dotnet in the third folder gives path/2. A later call in the same test meets the
            // same number and reuses the links, as creating them twice would throw.
            var shadow = Path.Combine(_unpacked, "path", path.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!Directory.Exists(shadow))
            {
                Directory.CreateDirectory(shadow);
                foreach (var tool in Directory.EnumerateFileSystemEntries(dir).Where(t => Path.GetFileName(t) != "dotnet"))
                    File.CreateSymbolicLink(Path.Combine(shadow, Path.GetFileName(tool)), tool);
            }
            path.Add(shadow);
        }
        env["PATH"] = string.Join(':', path);
        env["KITEDUEL_LOCAL_PORT"] = GameProcess.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// No match and several matches both fail, since with packages of two versions in the folder it
    /// would be unclear which one is being tested.
    /// </summary>
    private string Single(string pattern)
    {
        // The game's patterns also match the server's packages, which carry their own name.
        var found = Directory.GetFiles(_dist, pattern)
            .Where(f => pattern.StartsWith("kiteduel-server-", StringComparison.Ordinal) || !Path.GetFileName(f).StartsWith("kiteduel-server-", StringComparison.Ordinal))
            .ToArray();
        Assert.True(found.Length == 1, $"expected one {pattern} in {_dist}, found {found.Length}");
        return found[0];
    }

    /// <summary>
    /// Cuts by length alone, so the name must really start and end with the given texts:
    /// kiteduel-1.2.0-win-x64.zip loses 9 characters in front and 12 behind, leaving 1.2.0.
    /// </summary>
    private static string VersionOf(string path, string prefix, string suffix)
    {
        string name = Path.GetFileName(path);
        return name[prefix.Length..^suffix.Length];
    }

    /// <summary>Unpacks a tarball into a fresh folder; its one top folder and the version its name carries.</summary>
    private (string Folder, string Version) Unpack(string pattern)
    {
        var tarball = Single(pattern);
        Directory.CreateDirectory(_unpacked);
        // tar belongs to the machine and not to the package, so it keeps the ordinary environment.
        Output("tar", withoutDotnet: false, "-C", _unpacked, "-xzf", tarball);
        var tops = Directory.GetDirectories(_unpacked).Where(d => Path.GetFileName(d) is not ("data" or "path")).ToArray();
        Assert.Single(tops);
        string name = Path.GetFileName(tops[0]);
        // The top folder must be named exactly like the tarball, which also makes the cut below
        // sound: kiteduel-server-1.2.0-linux-x64 without its 16-character prefix and 10-character
        // suffix is 1.2.0.
        Assert.Equal(Path.GetFileName(tarball), name + ".tar.gz");
        string prefix = pattern[..pattern.IndexOf('*')], suffix = "-linux-x64";
        return (tops[0], name[prefix.Length..^suffix.Length]);
    }

    private string Output(string file, params string[] args) => Output(file, withoutDotnet: true, args);

    private string Output(string file, bool withoutDotnet, params string[] args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (withoutDotnet) WithoutDotnet(psi.Environment);
        using var p = Process.Start(psi)!;
        // Both pipes have to be drained at once. Read one after the other, a program that fills
        // the error pipe would block while this side still waits for its output to end.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)} exited {p.ExitCode}: {err.Result}");
        return output;
    }

    /// <summary>The pixel sizes listed in the executable's icon group resource (0 in the file means 256).</summary>
    private static List<int> IconGroupSizes(PEReader pe)
    {
        var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(dir.Size > 0, "the executable has no resources");
        var block = pe.GetSectionData(dir.RelativeVirtualAddress);
        var root = block.GetReader(0, dir.Size);
        // Offsets in the resource tree count from the start of this directory, so the copied bytes
        // can be indexed with them directly.
        byte[] rsrc = root.ReadBytes(dir.Size);
        const int IconType = 3, IconGroupType = 14;
        var types = Entries(rsrc, 0).ToDictionary(e => e.Id, e => e.Offset);
        Assert.True(types.ContainsKey(IconType), "no icon pictures in the executable");
        Assert.True(types.TryGetValue(IconGroupType, out int group), "no icon group in the executable");
        // type -> name -> language -> data entry (RVA, size)
        int name = Entries(rsrc, group).First().Offset;
        int language = Entries(rsrc, name).First().Offset;
        // Unlike the tree's offsets, the data entry holds an address relative to the loaded image,
        // so the directory's own address is taken off: 0x5120 in a directory at 0x5000 is index
        // 0x120.
        int rva = BitConverter.ToInt32(rsrc, language), size = BitConverter.ToInt32(rsrc, language + 4);
        byte[] grp = rsrc[(rva - dir.RelativeVirtualAddress)..(rva - dir.RelativeVirtualAddress + size)];
        int count = BitConverter.ToUInt16(grp, 4);
        // A 6-byte header, with the count at byte 4, is followed by 14-byte records that begin
        // with the width. The third picture's width is therefore at 6 + 28 = 34.
        return Enumerable.Range(0, count).Select(i => grp[6 + 14 * i] == 0 ? 256 : grp[6 + 14 * i]).ToList();
    }

    /// <summary>The entries of a resource directory table: numeric id and the offset (in the section) of what it points at.</summary>
    private static IEnumerable<(int Id, int Offset)> Entries(byte[] rsrc, int at)
    {
        // The table's 16-byte header ends with two counts, named entries and then numbered ones.
        // The 8-byte entries follow in that same order, so one loop covers both.
        int named = BitConverter.ToUInt16(rsrc, at + 12), ids = BitConverter.ToUInt16(rsrc, at + 14);
        for (int i = 0; i < named + ids; i++)
        {
            int e = at + 16 + 8 * i;
            // The top bit is a flag, marking a name in the first field and a subtable in the
            // second, and is masked off: 0x80000018 becomes 0x18. For a named entry, Id is thus
            // the offset of its name and not a number.
            yield return (BitConverter.ToInt32(rsrc, e) & 0x7FFFFFFF, BitConverter.ToInt32(rsrc, e + 4) & 0x7FFFFFFF);
        }
    }
}
