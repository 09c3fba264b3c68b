/*
 * Builds on one shared PackageBuild, whose archives and version number every test here reads. The
 * Linux test goes furthest: it unpacks the archive, checks the files, then starts the executable
 * through SdkFreeRun four times, for its version, a short headless run, an autoplayed run compared
 * with the ordinary build's, and a windowed run. The Windows and macOS test starts nothing: it
 * reads zip entries into memory through Bytes and Text and inspects their headers through
 * Binaries. WaitForWindowIcon and Tool serve the windowed run, asking X11 command-line tools what
 * the live window shows.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Pulp.Desktop.Art;
using Pulp.Desktop.Tests.EndToEnd;
using Pulp.Desktop.Window;
using Xunit.Abstractions;

namespace Pulp.Desktop.Tests.Packaging;

/// <summary>
/// The downloadable packages: the linux-x64 one unpacked and played with no .NET reachable, the Windows and macOS
/// ones (which can't run here) opened and checked for what their systems need to start them.
/// </summary>
[Trait("Category", "E2E")]
[Collection(PackageCollection.Name)]
public sealed class PackageTests : IClassFixture<PackageBuild>, IDisposable
{
    private readonly PackageBuild _build;
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each case unpacks and saves into its
    /// own folder, while the fixture's packages are shared.
    /// </summary>
    private readonly TempDir _dir = new();

    public PackageTests(PackageBuild build, ITestOutputHelper output)
    {
        _build = build;
        _output = output;
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_version_comes_from_the_build_props_alone()
    {
        // Checks the number twice: as the loaded assembly reports it, and as the command line
        // prints it, which must also exit with 0.
        Assert.Equal(_build.Version, HostProgram.Version);
        var stdout = new StringWriter();
        Assert.Equal(0, HostProgram.Run(["--version"], stdout, new StringWriter()));
        Assert.Equal($"Pulp {_build.Version}", stdout.ToString().Trim());
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_linux_package_runs_from_its_unpacked_folder_with_no_dotnet_reachable()
    {
        // Unpacking with the system's tar restores the file modes stored in the archive, which the
        // executable check below relies on.
        var untar = Process.Start("tar", ["-xzf", _build.Archive("linux-x64"), "-C", _dir.Root])!;
        untar.WaitForExit();
        Assert.Equal(0, untar.ExitCode);
        string folder = _dir[$"pulp-{_build.Version}-linux-x64"];
        string pulp = Path.Combine(folder, "pulp");

        // Layout: one executable holding all the managed code, its native libraries, the icon, the menu entry.
        Assert.True(File.GetUnixFileMode(pulp).HasFlag(UnixFileMode.UserExecute), "pulp is executable");
        var names = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
        // A loose .dll or .json would mean managed code or runtime settings had been left outside
        // the single executable.
        Assert.DoesNotContain(names, n => n!.EndsWith(".dll", StringComparison.Ordinal) || n.EndsWith(".json", StringComparison.Ordinal) || n.EndsWith(".pdb", StringComparison.Ordinal));
        foreach (var lib in new[] { "libSDL2-2.0.so.0", "libopenal.so", "libSkiaSharp.so", "libe_sqlite3.so" }) Assert.Contains(lib, names);
        using (var icon = Png.Load(Path.Combine(folder, IconFiles.PngName)))
        {
            // A see-through corner and an opaque centre show that the alpha channel survived,
            // which the size alone would not.
            Assert.Equal((256, 256), (icon.Width, icon.Height));
            Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
            Assert.Equal(255, icon.GetPixel(128, 128).Alpha);
        }
        var desktop = File.ReadAllLines(Path.Combine(folder, "pulp.desktop"));
        Assert.Equal("[Desktop Entry]", desktop[0]);
        // Each entry must match a whole line of the file, not a part of one. StartupWMClass is
        // taken from the game's own constant, so the menu entry and the window class can't drift
        // apart.
        foreach (var line in new[] { "Type=Application", "Name=Pulp", "Exec=pulp", "Icon=pulp", "Categories=Game;ArcadeGame;", "StartupWMClass=" + Pulp.Desktop.Window.WindowClass.Name })
            Assert.Contains(line, desktop);
        var readme = File.ReadAllText(Path.Combine(folder, "README.txt"));
        Assert.Contains("Pulp " + _build.Version, readme);
        Assert.Contains("progress.db.backup-", readme);

        // The constructor already probes whether the .NET folder can be hidden. The test goes on
        // either way, and the log records which of the two conditions it ran under.
        var sdkFree = new SdkFreeRun(_dir["player"]);
        _output.WriteLine(sdkFree.HidesDotnet
            ? $"runs see an empty folder in place of {SdkFreeRun.DotnetFolder}"
            : "user namespaces unavailable: runs have a clean environment, but the .NET folder stays on disk");

        var version = sdkFree.Run(pulp, "--version");
        Assert.True(version.ExitCode == 0, version.Stderr);
        Assert.Equal($"Pulp {_build.Version}", version.Stdout.Trim());

        // With a fixed step and a frame limit the run ends by itself, and the dump must report
        // precisely the 300 frames asked for.
        var headless = sdkFree.Run(pulp, "--headless", "--fixed-step", "--frames", "300", "--seed", "3",
            "--data-dir", _dir["headless"], "--state-dump", _dir["headless.json"]);
        Assert.True(headless.ExitCode == 0, headless.Stderr);
        using (var dump = JsonDocument.Parse(File.ReadAllText(_dir["headless.json"])))
            Assert.Equal(300, dump.RootElement.GetProperty("frame").GetInt32());

        // Trimming and the single-file bundle must leave the engine's reflection (components made from their types,
        // scene fields copied into every instance) as it is: the same autoplayed run ends in the same state.
        string[] autoplay = ["--headless", "--autoplay", "--fixed-step", "--frames", "3000", "--seed", "1"];
        // Both runs take the same seed and frame count but separate data folders, so neither can
        // start from progress the other saved. The dumps are then compared as whole text, so even
        // a difference in formatting or property order fails.
        var packaged = sdkFree.Run(pulp, [.. autoplay, "--data-dir", _dir["auto-package"], "--state-dump", _dir["auto-package.json"]]);
        Assert.True(packaged.ExitCode == 0, packaged.Stderr);
        var built = PulpProcess.Run(false, [.. autoplay, "--data-dir", _dir["auto-build"], "--state-dump", _dir["auto-build.json"]]);
        Assert.True(built.ExitCode == 0, built.Stderr);
        Assert.True(File.ReadAllText(_dir["auto-build.json"]) == File.ReadAllText(_dir["auto-package.json"]),
            "the packaged game's autoplayed run ended in a different state from the build's");

        // Checked only here, so the headless checks above still run on a machine without a
        // display.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "the window run needs a display: run the tests under xvfb-run (scripts/test.sh does)");
        var script = _dir.Write("window.txt", $"""
            10 key Space
            90 screenshot {_dir["window.png"]}
            600 quit
            """);
        // Started without waiting, unlike the runs above, because the icon can only be read while
        // the window exists. The script's quit is what ends the game, and it must come before the
        // time limit in SdkFreeRun.Wait.
        using var game = sdkFree.Start(pulp, ["--window", "540x960", "--seed", "3", "--data-dir", _dir["window"], "--input-script", script], window: true);
        // The process id still finds the game when .NET is hidden: unshare and the shell each
        // replace themselves by exec, so the id stays the same.
        var icon64 = WaitForWindowIcon(game.Id, game);
        // The exit code is asserted before the icon, so a game that crashed early is reported with
        // its error output and not merely as a missing icon.
        int code = SdkFreeRun.Wait(game, out var output);
        Assert.True(code == 0, output.Stderr);

        using (var shot = Png.Load(_dir["window.png"]))
        {
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            // A blank or single-coloured window would also have the right size; the count of
            // colours tells it from a drawn scene.
            Assert.True(Png.DistinctColours(shot) > 2000, "the packaged game drew the play field");
        }
        Assert.NotNull(icon64);
        using var expected = GameIcon.Render(WindowIcon.Size);
        int differing = 0;
        for (int i = 0; i < icon64!.Length; i++)
        {
            var c = expected.GetPixel(i % WindowIcon.Size, i / WindowIcon.Size);
            uint argb = icon64[i];
            // Picks one byte out of an ARGB word and allows it to be off by 2: for 0x80FF4020 a
            // shift of 16 gives 0xFF, the red.
            static bool Near(uint word, int shift, byte want) => Math.Abs((int)((word >> shift) & 0xff) - want) <= 2;
            // Where the expected pixel is fully see-through its colour can't be seen, so only
            // alpha is compared there.
            bool same = Near(argb, 24, c.Alpha) && (c.Alpha == 0 || (Near(argb, 16, c.Red) && Near(argb, 8, c.Green) && Near(argb, 0, c.Blue)));
            if (!same) differing++;
        }
        // A 64x64 icon has 4096 pixels and 4096 / 100 is 40, so at most 39 may differ.
        Assert.True(differing < icon64.Length / 100, $"{differing} of the window icon's pixels differ from the game icon");
    }

    [Theory]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_windows_and_macos_packages_hold_a_startable_executable_and_the_icon(string rid)
    {
        using var zip = ZipFile.OpenRead(_build.Archive(rid));
        string top = $"pulp-{_build.Version}-{rid}/";
        Assert.All(zip.Entries, e => Assert.StartsWith(top, e.FullName));
        // The && binds before the ||: no .pdb at all, and no .dll whose name starts with "pulp".
        // Native libraries such as SDL2.dll remain allowed.
        Assert.DoesNotContain(zip.Entries, e => e.Name.EndsWith(".pdb", StringComparison.Ordinal) || e.Name.EndsWith(".dll", StringComparison.Ordinal) && e.Name.StartsWith("pulp", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("Pulp " + _build.Version, Text(zip, top + "README.txt"));

        if (rid == "win-x64")
        {
            var (subsystem, resources) = Binaries.ReadPe(Bytes(zip, top + "Pulp.exe"));
            // The GUI subsystem keeps Windows from opening a console window beside the game.
            Assert.Equal(Subsystem.WindowsGui, subsystem);
            // Both kinds are needed: the group lists the available sizes, and the icon resources
            // hold the images themselves.
            Assert.Contains(Binaries.ResourceGroupIcon, resources);
            Assert.Contains(Binaries.ResourceIcon, resources);
            foreach (var lib in new[] { "SDL2.dll", "openal.dll", "libSkiaSharp.dll", "e_sqlite3.dll" }) Assert.NotNull(zip.GetEntry(top + lib));
            Assert.Contains("Run anyway", Text(zip, top + "README.txt"));
            return;
        }

        string contents = top + "Pulp.app/Contents/";
        var plist = XDocument.Parse(Text(zip, contents + "Info.plist"));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dict is a flat run of key and value elements, so a key's value is the element
        // after it. For a missing key FindIndex gives -1, the lookup lands on element 0, the first
        // key's own name, and the comparison fails.
        string Value(string key) => keys[keys.FindIndex(k => k.Name == "key" && k.Value == key) + 1].Value;
        Assert.Equal("Pulp", Value("CFBundleExecutable"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal(_build.Version, Value("CFBundleShortVersionString"));
        Assert.Equal("Pulp.icns", Value("CFBundleIconFile"));

        var exe = zip.GetEntry(contents + "MacOS/Pulp")!;
        Assert.NotNull(exe);
        // Zip keeps the Unix mode in the upper 16 bits of the attributes, and 0x1ff keeps the nine
        // permission bits: 0x81ED becomes 0x1ED, which is rwxr-xr-x.
        var mode = (UnixFileMode)((exe.ExternalAttributes >> 16) & 0x1ff);
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute), $"MacOS/Pulp keeps its executable bit in the zip ({mode})");
        uint cpu = rid == "osx-arm64" ? Binaries.CpuArm64 : Binaries.CpuX64;
        var main = Binaries.ReadMachO(Bytes(zip, contents + "MacOS/Pulp"));
        // The result maps each processor type to whether its code is signed. The executable must
        // hold this one processor's code only, whereas the libraries below may carry others
        // besides.
        Assert.Equal([cpu], main.Keys);
        Assert.True(main[cpu], "the executable carries an (ad-hoc) signature");
        // Every native library has code for the bundle's processor; on Apple silicon that code must be signed too.
        var libraries = zip.Entries.Where(e => e.FullName.StartsWith(contents + "MacOS/", StringComparison.Ordinal) && e.Name.EndsWith(".dylib", StringComparison.Ordinal)).ToList();
        foreach (var lib in new[] { "libSDL2-2.0.0.dylib", "libopenal.dylib", "libSkiaSharp.dylib", "libe_sqlite3.dylib" })
            Assert.Contains(libraries, e => e.Name == lib);
        foreach (var lib in libraries)
        {
            var slices = Binaries.ReadMachO(Bytes(zip, lib.FullName));
            Assert.True(slices.ContainsKey(cpu), $"{lib.Name} has code for {rid}");
            if (cpu == Binaries.CpuArm64) Assert.True(slices[cpu], $"{lib.Name}'s arm64 code is signed");
        }

        var icns = Bytes(zip, contents + "Resources/Pulp.icns");
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // An icns file starts with its four-letter mark and then its total length, big-endian and
        // counting the header, so a truncated file fails here.
        Assert.Equal(icns.Length, (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var readme = Text(zip, top + "README.txt");
        Assert.Contains("Open Anyway", readme);
        Assert.Contains("com.apple.quarantine", readme);
    }

    /// <summary>
    /// Polls the window of process <paramref name="pid"/> titled "Pulp" for its icon (_NET_WM_ICON, ARGB words after
    /// the width and height) until it is the size the game sets or the game has ended.
    /// </summary>
    private uint[]? WaitForWindowIcon(int pid, Process game)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            // With --all a window must match both the process id and the title. When none does
            // yet, Tool gives an empty string and the loop body is skipped until the next poll.
            foreach (var wid in Tool("xdotool", "search", "--all", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Pulp$")
                         .Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // The 32c format prints each word as an unsigned decimal. A window without the
                // property yields a line with no digits, hence no numbers.
                var text = Tool("xprop", "-id", wid.Trim(), "-notype", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
                var numbers = Regex.Matches(text, "[0-9]+").Select(m => uint.Parse(m.Value, CultureInfo.InvariantCulture)).ToArray();
                // The length is checked as well as the header, so the slice can't run past the
                // end: 64x64 needs 2 + 4096 numbers.
                if (numbers.Length >= 2 && numbers[0] == WindowIcon.Size && numbers[1] == WindowIcon.Size
                    && numbers.Length >= 2 + WindowIcon.Size * WindowIcon.Size)
                    return numbers[2..(2 + WindowIcon.Size * WindowIcon.Size)];
            }
            Thread.Sleep(100);
        }
        _output.WriteLine("no 64x64 icon seen on a window titled Pulp");
        return null;
    }

    /// <summary>
    /// Runs a command to its end and returns its output, or an empty string for a non-zero exit
    /// code, so callers treat failure as nothing found. A command that isn't installed makes
    /// Process.Start throw instead.
    /// </summary>
    private static string Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? stdout : "";
    }

    /// <summary>
    /// Entry names are full paths with forward slashes. A missing entry fails the test by name, and
    /// the content is copied out whole because callers slice and measure it.
    /// </summary>
    private static byte[] Bytes(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"{name} is not in the package");
        using var s = entry.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    private static string Text(ZipArchive zip, string name) => System.Text.Encoding.UTF8.GetString(Bytes(zip, name));
}
