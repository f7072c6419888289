using System.Diagnostics;
using System.Globalization;
using Engine.Raylib;

namespace CityFrames;

/// <summary>
/// The frames of one measured run: wall-clock frame times and their parts, the processor time
/// of the whole process (Mesa's llvmpipe renders on every core, so it says more about the work
/// than the wall clock does on a shared machine) and the machine's load while it ran.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _frames = new();
    private readonly List<FrameTiming> _parts = new();
    private TimeSpan _cpuAtStart;
    private TimeSpan _cpuAtEnd;
    private double _loadAtStart;

    public int Count => _frames.Count;

    /// <summary>Call when the measured frames begin.</summary>
    public void Begin()
    {
        _frames.Clear();
        _parts.Clear();
        _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        _loadAtStart = LoadAverage();
    }

    public void Add(double frameMs, FrameTiming? parts = null)
    {
        _frames.Add(frameMs);
        if (parts is { } p)
        {
            _parts.Add(p);
        }
        _cpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
    }

    public double Median => Percentile(_frames, 0.5);

    public double P95 => Percentile(_frames, 0.95);

    public double Mean => _frames.Count == 0 ? 0 : _frames.Average();

    public double CpuMsPerFrame => _frames.Count == 0 ? 0 : (_cpuAtEnd - _cpuAtStart).TotalMilliseconds / _frames.Count;

    /// <summary>The one-minute load average at the start and at the end of the run.</summary>
    public (double Start, double End) Load => (_loadAtStart, LoadAverage());

    public string Row(string name) => FormattableString.Invariant(
        $"| {name} | {Median:0.00} ms | {P95:0.00} ms | {Mean:0.00} ms | {1000.0 / Median:0} | {CpuMsPerFrame:0} ms | {Load.Start:0.0} to {Load.End:0.0} |");

    public const string Header = """
        | Run | Median frame | 95th percentile | Mean | Frames a second (median) | Processor time a frame | Load average |
        | --- | ---: | ---: | ---: | ---: | ---: | ---: |
        """;

    /// <summary>Medians of the parts of a frame, and what the scene drew.</summary>
    public string Parts()
    {
        if (_parts.Count == 0)
        {
            return "";
        }
        double M(Func<FrameTiming, TimeSpan> f) => Percentile(_parts.Select(p => f(p).TotalMilliseconds).ToList(), 0.5);
        return FormattableString.Invariant(
            $"update {M(p => p.Update):0.00} ms, scene {M(p => p.Scene):0.00} ms, interface {M(p => p.Interface):0.00} ms, present {M(p => p.Present):0.00} ms; {_parts.Average(p => p.DrawCalls):0} draw calls, {_parts.Average(p => p.Instances):0} shapes, {_parts.Average(p => p.Triangles):0} triangles");
    }

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }

    private static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }
}
