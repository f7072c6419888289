namespace Engine;

/// <summary>The game-wide listener: pause all sound or turn it down.</summary>
public static class AudioListener
{
    public static bool Pause
    {
        get => EngineRuntime.Require().Audio.ListenerPaused;
        set => EngineRuntime.Require().Audio.ListenerPaused = value;
    }

    public static float Volume
    {
        get => EngineRuntime.Require().Audio.ListenerVolume;
        set => EngineRuntime.Require().Audio.ListenerVolume = value;
    }
}
