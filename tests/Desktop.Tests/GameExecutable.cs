/*
 * Starts the built game as a child process through the `dotnet` command and hands back its exit
 * code and captured output. The usual path goes from the argument-only Run through StartInfo to
 * the timed Run; a test that needs another environment changes the start info first and calls the
 * timed Run itself, which takes other programs too. Both output streams must be redirected in the
 * start info, since the timed Run reads them.
 */
using System.Diagnostics;
using System.Reflection;

namespace Desktop.Tests;

/// <summary>Runs the built desktop executable as a player would start it.</summary>
internal static class GameExecutable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public static string AssemblyPath
    {
        get
        {
            // The test assembly's own metadata carries the path; Single throws if the key is
            // absent or appears twice.
            var path = typeof(GameExecutable).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "GameDesktopAssembly").Value!;
            Assert.True(File.Exists(path), $"The desktop executable is not built: {path}");
            return path;
        }
    }

    public static Result Run(params string[] args) => Run(StartInfo(args), Timeout);

    /// <summary>How <see cref="Run(string[])"/> starts the game, for a test to change before it runs.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(AssemblyPath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        return start;
    }

    /// <summary>Runs a process to its end within <paramref name="timeout"/>, or fails the test.</summary>
    public static Result Run(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs: a child that fills an unread pipe blocks
        // on its write and would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Children go too, since one left alive could hold the error pipe open and keep
            // stderr.Result below from completing.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{start.FileName} did not finish within {timeout.TotalSeconds:0} s.\n{stderr.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public readonly record struct Result(int ExitCode, string Stdout, string Stderr);
}
