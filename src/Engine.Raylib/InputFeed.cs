namespace Engine.Raylib;

/// <summary>
/// How one frame's reading of a key or button reaches the engine. raylib reports the state at
/// the end of its last event poll and whether it came up in that poll; a press that also came
/// up within the poll shows in neither, so it is reported on its own and the engine counts it
/// as a press and a release between two frames: a click.
/// </summary>
internal static class InputFeed
{
    /// <param name="down">Held at the end of the last poll.</param>
    /// <param name="released">Came up in the last poll after being held before it.</param>
    /// <param name="pressedSinceLastFrame">Went down since the last frame's reading, whether or not it is still down.</param>
    public static void MouseButton(InputState input, int button, bool down, bool released, bool pressedSinceLastFrame)
    {
        if (IsTapWithinPoll(down, released, pressedSinceLastFrame))
        {
            input.SetMouseButton(button, true);
        }
        input.SetMouseButton(button, down);
    }

    /// <inheritdoc cref="MouseButton"/>
    public static void Key(InputState input, Key key, bool down, bool released, bool pressedSinceLastFrame)
    {
        if (IsTapWithinPoll(down, released, pressedSinceLastFrame))
        {
            input.SetKey(key, true);
        }
        input.SetKey(key, down);
    }

    // Down or released, raylib has seen the press itself: counting it again would be a second click.
    private static bool IsTapWithinPoll(bool down, bool released, bool pressedSinceLastFrame) =>
        pressedSinceLastFrame && !down && !released;
}
