using System.Globalization;

namespace Engine.Raylib;

/// <summary>
/// How the window host runs: for a player, no limits; for tests and CI, a frame count, a
/// screenshot of the last frame and a data folder of their own.
/// </summary>
public sealed record HostOptions
{
    public const string Usage = """
        Usage: Game.Desktop [options]

          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG image (its folder is created)
          --data-dir DIR      keep saves and settings in DIR instead of the per-user folder
                              (a new or empty folder, or one the game has used before)
          --fixed-step S      advance game time by S seconds every frame, whatever the real time
          --msaa              smooth edges with 4x multisampling (costly on a software renderer)
          --size WxH          open the window W by H pixels (e.g. 1920x1080), not fullscreen
          --fullscreen        start in borderless fullscreen (F11 or Alt+Enter switches back)
          --testing           the developer's build: debug keys and panels, progress reset
          --help              show this help
        """;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame as PNG.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The persistent data folder; null for the per-user default.</summary>
    public string? DataDir { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>
    /// Seconds of game time every frame advances by, whatever the wall clock says; null follows
    /// real time. A window run on a fixed step plays the same frames on a fast or a busy machine.
    /// </summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>
    /// Open the window with 4x multisampling. Off by default: a software OpenGL (Mesa's llvmpipe)
    /// pays several times the frame's cost for it.
    /// </summary>
    public bool Msaa { get; init; }

    /// <summary>
    /// The window's size in pixels; null opens it at the size the player left it (or the default).
    /// Asking for a size also asks for a window rather than fullscreen, unless <see cref="Fullscreen"/>.
    /// </summary>
    public WindowSize? WindowSize { get; init; }

    /// <summary>Start in borderless fullscreen, whatever the player's stored choice.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The window's icon as PNG bytes; null keeps the window system's default.</summary>
    public byte[]? IconPng { get; init; }

    /// <summary>
    /// Where the gamepad is read from each frame instead of the device: a tool's scripted pad
    /// (a machine without one plays the pad path so). Null reads raylib's gamepads.
    /// </summary>
    public Func<PadState>? PadSource { get; init; }
    /// The developer's build instead of the player's. The host only carries the choice; the game
    /// decides what it turns on.
    /// </summary>
    public bool Testing { get; init; }

    /// <summary>
    /// Open the sound device. Tests that open the window several times in one process turn it off:
    /// opening and closing the native audio backend again and again is what such a process can
    /// least afford, and there is nothing to hear in a test.
    /// </summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Called after every frame with how long its parts took and what the scene drew; for
    /// benchmarks. Null (the default) costs nothing.
    /// </summary>
    public Action<FrameTiming>? FrameTimings { get; init; }

    /// <summary>
    /// With <see cref="FrameTimings"/>: wait for the GPU after the scene and after the interface,
    /// so that each part's time includes its drawing. It takes away some overlap of the CPU and
    /// the GPU, so the frame gets a little slower.
    /// </summary>
    public bool FinishPhases { get; init; }

    /// <summary>Reads the command line; on a mistake returns null and says what was wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var frames, out error))
                    {
                        return null;
                    }
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{frames}'.";
                        return null;
                    }
                    options = options with { Frames = n };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var shot, out error))
                    {
                        return null;
                    }
                    options = options with { Screenshot = shot };
                    break;
                case "--msaa":
                    if (inlineValue is not null)
                    {
                        error = "--msaa takes no value.";
                        return null;
                    }
                    options = options with { Msaa = true };
                    break;
                case "--fullscreen":
                    if (inlineValue is not null)
                    {
                        error = "--fullscreen takes no value.";
                        return null;
                    }
                    options = options with { Fullscreen = true };
                    break;
                case "--size":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var sizeText, out error))
                    {
                        return null;
                    }
                    if (Raylib.WindowSize.Parse(sizeText) is not { } size)
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels, from {Raylib.WindowSize.Min} to {Raylib.WindowSize.Max}, not '{sizeText}'.";
                        return null;
                    }
                    options = options with { WindowSize = size };
                    break;
                case "--testing":
                    if (inlineValue is not null)
                    {
                        error = "--testing takes no value.";
                        return null;
                    }
                    options = options with { Testing = true };
                    break;
                case "--fixed-step":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var step, out error))
                    {
                        return null;
                    }
                    if (!float.TryParse(step, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
                        || !float.IsFinite(seconds) || seconds <= 0f || seconds > 1f)
                    {
                        error = $"--fixed-step needs a number of seconds above 0 and at most 1, not '{step}'.";
                        return null;
                    }
                    options = options with { FixedDeltaTime = seconds };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var dir, out error))
                    {
                        return null;
                    }
                    options = options with { DataDir = dir };
                    break;
                default:
                    error = arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.";
                    return null;
            }
        }
        return options;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value, out string? error)
    {
        error = null;
        if (inlineValue is not null)
        {
            value = inlineValue;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
        }
        else
        {
            value = string.Empty;
        }
        if (value.Length == 0)
        {
            error = $"{name} needs a value.";
            return false;
        }
        return true;
    }
}
