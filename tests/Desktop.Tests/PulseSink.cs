using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// A PulseAudio server with a null sink to play the game into, and recordings of what reaches the
/// sink. The test command starts one; without it, one of this test's own is started and ended.
/// </summary>
internal sealed partial class PulseSink : IDisposable
{
    private const string NullSink = "module-null-sink sink_name=game";

    private readonly string? _ownRuntimeDir;

    private PulseSink(string? ownRuntimeDir)
    {
        _ownRuntimeDir = ownRuntimeDir;
    }

    /// <summary>The running server, or one started here; null, with the reason, when neither can be had.</summary>
    public static PulseSink? Open(out string reason)
    {
        reason = "";
        if (Answers(null))
        {
            return new PulseSink(null);
        }
        if (!OperatingSystem.IsLinux())
        {
            reason = "No PulseAudio server answers, and one is started only on Linux.";
            return null;
        }
        var dir = Path.Combine(Path.GetTempPath(), "pulse-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var started = Tool("pulseaudio", dir, out var output, "-D", "--exit-idle-time=-1", "--system=false", "-n",
            "--load=" + NullSink, "--load=module-native-protocol-unix");
        if (!started || !Answers(dir))
        {
            Tool("pulseaudio", dir, out _, "--kill");
            reason = $"No PulseAudio server answers and none could be started (is pulseaudio installed? `bash test.sh` installs it): {output.Trim()}";
            return null;
        }
        // The game's sound backend reads the server's address from the process's own environment.
        _ = SetEnv("PULSE_SERVER", "unix:" + Path.Combine(dir, "pulse", "native"), 1);
        return new PulseSink(dir);
    }

    /// <summary>Start recording the sink's monitor; the recording ends when it is stopped.</summary>
    public Recording Record()
    {
        var start = Start("parec", _ownRuntimeDir, "-d", "@DEFAULT_MONITOR@", "--raw", "--format=s16le", "--rate=44100", "--channels=2");
        start.RedirectStandardOutput = true;
        return new Recording(Process.Start(start)!);
    }

    public void Dispose()
    {
        if (_ownRuntimeDir is not null)
        {
            Tool("pulseaudio", _ownRuntimeDir, out _, "--kill");
            try
            {
                Directory.Delete(_ownRuntimeDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool Answers(string? runtimeDir) => Tool("pactl", runtimeDir, out _, "info");

    private static ProcessStartInfo Start(string tool, string? runtimeDir, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (runtimeDir is not null)
        {
            start.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
            start.Environment.Remove("PULSE_SERVER");
        }
        return start;
    }

    private static bool Tool(string tool, string? runtimeDir, out string output, params string[] args)
    {
        var start = Start(tool, runtimeDir, args);
        start.RedirectStandardOutput = true;
        try
        {
            using var process = Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                process.Kill();
                output = tool + " did not answer in time";
                return false;
            }
            output = stdout.Result + stderr.Result;
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            output = $"{tool}: {ex.Message}";
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>What reaches the sink while recording: 16-bit stereo at 44.1 kHz.</summary>
    public sealed class Recording
    {
        private const int BytesPerSecond = 44100 * 2 * 2;

        private readonly Process _parec;
        private readonly MemoryStream _bytes = new();
        private readonly Task _copy;

        public Recording(Process parec)
        {
            _parec = parec;
            _copy = Task.Run(Copy);
        }

        /// <summary>Seconds of sound recorded so far (the recorder takes a moment to start).</summary>
        public double Seconds
        {
            get
            {
                lock (_bytes)
                {
                    return _bytes.Length / (double)BytesPerSecond;
                }
            }
        }

        /// <summary>End the recording; its level as the root mean square of the samples (1 is full scale).</summary>
        public double Stop()
        {
            _parec.Kill();
            _parec.WaitForExit();
            _copy.Wait(TimeSpan.FromSeconds(5));
            _parec.Dispose();
            byte[] data;
            lock (_bytes)
            {
                data = _bytes.ToArray();
            }
            var samples = data.Length / 2;
            if (samples == 0)
            {
                return 0;
            }
            double sum = 0;
            for (var i = 0; i + 1 < data.Length; i += 2)
            {
                var s = BitConverter.ToInt16(data, i) / 32768.0;
                sum += s * s;
            }
            return Math.Sqrt(sum / samples);
        }

        private async Task Copy()
        {
            var buffer = new byte[8192];
            var stream = _parec.StandardOutput.BaseStream;
            int n;
            while ((n = await stream.ReadAsync(buffer)) > 0)
            {
                lock (_bytes)
                {
                    _bytes.Write(buffer, 0, n);
                }
            }
        }
    }
}
