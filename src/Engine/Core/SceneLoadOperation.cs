namespace Engine;

/// <summary>
/// A background scene load. Progress rises to 0.9 and stops there while activation is held back;
/// once <see cref="AllowSceneActivation"/> is set the scene replaces the loaded ones and the
/// operation is done.
/// </summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(string sceneName, double startedAt)
    {
        SceneName = sceneName;
        StartedAt = startedAt;
    }

    public string SceneName { get; }

    internal double StartedAt { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool KeepWaiting => !IsDone;
}
