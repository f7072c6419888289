/*
 * Builds the Linux package with the publishing script, unpacks it, checks its files and plays 300
 * frames of the packaged game in a stripped environment. The steps depend on each other in that
 * order, and each exit code is checked before its output is used, so a failure is reported where
 * it happened. The private Run prepares a process and lets the caller edit its environment, then
 * leaves waiting and output capture to GameExecutable. Everything the test names for output lies
 * under one temporary directory, which Dispose removes.
 */
using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The Linux package as a player gets it: built by tools/publish.sh, unpacked, and started on a
/// machine without the .NET SDK (none on the path, no DOTNET_ROOT, an empty environment).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PublishedPackageTests : IDisposable
{
    private static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(10);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "published-package-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public PublishedPackageTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_linux_package_carries_what_it_needs_and_runs_without_the_sdk()
    {
        Display.Require();
        var dist = Path.Combine(_dir, "dist");
        // DIST points the script's output into the test's own directory, so the search below
        // cannot pick up a package from an earlier build.
        var publish = Run("bash", [Path.Combine(RepositoryRoot, "tools", "publish.sh"), "linux-x64"], PublishTimeout, env => env["DIST"] = dist);
        Assert.True(publish.ExitCode == 0, $"publish.sh failed with {publish.ExitCode}:\n{publish.Stdout}\n{publish.Stderr}");
        // The wildcard stands for the part of the name that may vary; Single fails on no archive
        // as well as on several.
        var archive = Assert.Single(Directory.GetFiles(dist, "traffic-police-rider-*-linux-x64.tar.gz"));

        var unpacked = Path.Combine(_dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        var untar = Run("tar", ["-xzf", archive, "-C", unpacked], TimeSpan.FromMinutes(2));
        Assert.True(untar.ExitCode == 0, untar.Stderr);
        // The archive must unpack into a single top-level directory, which then serves as the
        // package's root.
        var package = Assert.Single(Directory.GetDirectories(unpacked));
        string[] expected =
        [
            "TrafficPoliceRider", "libraylib.so", "README.txt", "traffic-police-rider.desktop", "traffic-police-rider.png",
            "licenses/raylib.txt", "licenses/raylib-cs.txt", "licenses/dejavu-fonts.txt", "licenses/dotnet.txt",
            "licenses/dotnet-third-party-notices.txt", "Resources/OrvoWorks/Stagecraft/STGSettings.json",
        ];
        foreach (var file in expected)
        {
            Assert.True(File.Exists(Path.Combine(package, file)), $"The package has no {file}.");
        }
        // The archive has to carry the execute permission itself, as nothing here sets it after
        // unpacking.
        Assert.True((File.GetUnixFileMode(Path.Combine(package, "TrafficPoliceRider")) & UnixFileMode.UserExecute) != 0, "The executable is not executable.");
        Assert.Contains("Exec=TrafficPoliceRider", File.ReadAllText(Path.Combine(package, "traffic-police-rider.desktop")));

        // A bare environment: the display, a home and a path with nothing on it.
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "empty-path")).FullName;
        var shot = Path.Combine(_dir, "package.png");
        var game = Run(Path.Combine(package, "TrafficPoliceRider"), ["--frames", "300", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")], GameExecutable.Timeout, env =>
        {
            // Both values are taken before Clear wipes them. DISPLAY is known to be set, because
            // Display.Require has passed; XAUTHORITY is optional and is put back only if it was
            // there.
            var display = env["DISPLAY"];
            env.TryGetValue("XAUTHORITY", out var xauthority);
            env.Clear();
            env["DISPLAY"] = display;
            if (xauthority is not null)
            {
                env["XAUTHORITY"] = xauthority;
            }
            // Whatever the game writes under its home lands in the test directory and is deleted
            // with it.
            env["HOME"] = _dir;
            env["PATH"] = empty;
        }, workingDirectory: _dir);

        Assert.True(game.ExitCode == 0, $"The packaged game exited with {game.ExitCode}.\n{game.Stderr}");
        // The line may arrive on either stream, so both are searched. It shows that the font came
        // with the package and not from the system.
        Assert.Contains("font DejaVu Sans (bundled)", game.Stdout + game.Stderr);
        var image = Screenshot.Load(shot);
        var (distinct, topShare) = image.ColourSpread();
        _output.WriteLine($"Screenshot: {shot} ({distinct} colours)");
        // A clean exit does not prove that anything was drawn. A blank screen has very few colours
        // and one that covers nearly all of it, so the two limits catch it from both sides.
        Assert.True(distinct >= 256, $"Only {distinct} colours on the screen: it looks blank.");
        Assert.True(topShare <= 0.6, $"One colour covers {topShare:P0} of the screen.");
    }

    private static string RepositoryRoot =>
        typeof(PublishedPackageTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RepositoryRoot").Value!;

    private static GameExecutable.Result Run(string file, string[] args, TimeSpan timeout, Action<IDictionary<string, string?>>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // The start info's environment begins as a copy of this process's variables, so a caller
        // can add to it, as for DIST, or clear it. With no callback the child simply inherits
        // them.
        environment?.Invoke(start.Environment);
        return GameExecutable.Run(start, timeout);
    }

    public void Dispose()
    {
        try
        {
            // Deletes the build, the unpacked package and the screenshot alike; a test that
            // stopped before creating the directory leaves nothing to delete.
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
