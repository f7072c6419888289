namespace Engine;

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int Width => EngineRuntime.Require().ScreenWidth;

    public static int Height => EngineRuntime.Require().ScreenHeight;
}
