namespace Engine;

/// <summary>
/// Anything a timed routine can yield to wait on. The scheduler polls <see cref="KeepWaiting"/>
/// once a frame and resumes the routine when it turns false.
/// </summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
