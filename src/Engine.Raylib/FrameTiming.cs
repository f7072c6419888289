namespace Engine.Raylib;

/// <summary>
/// One frame of the window host, in parts: the engine's update (input, scripts, physics), the
/// scene, the interface, and presenting (swap, frame cap, sound). What the scene drew comes along.
/// </summary>
public readonly record struct FrameTiming(
    int Frame,
    TimeSpan Update,
    TimeSpan Scene,
    TimeSpan Interface,
    TimeSpan Present,
    int DrawCalls,
    int Instances,
    long Triangles)
{
    public TimeSpan Total => Update + Scene + Interface + Present;
}
