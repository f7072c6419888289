namespace Engine;

/// <summary>Frame timing of the current runtime.</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Require().Clock;

    /// <summary>Scaled seconds of this frame (of this step, inside FixedUpdate).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    /// <summary>Real seconds of this frame, not affected by the time scale.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = Math.Max(0.0001f, value);
    }

    /// <summary>How fast game time runs against real time. Game-time waits stretch with it.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Game seconds since the run started.</summary>
    public static float GameTime => (float)S.GameTime;

    /// <summary>Real seconds since the run started.</summary>
    public static float RealTime => (float)S.RealTime;

    public static int FrameCount => S.FrameCount;

    /// <summary>The longest frame that game time will advance by; longer frames are clipped.</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = Math.Max(0.001f, value);
    }
}

internal sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public float MaximumDeltaTime = 1f / 3f;
    public double GameTime;
    public double RealTime;
    public double FixedAccumulator;
    public int FrameCount;
    public bool InFixedStep;
}
