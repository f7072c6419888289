namespace Engine;

/// <summary>
/// What a run holds at one moment: live objects (in every scene and among the survivors) and
/// what the runtime keeps on their behalf. Two censuses taken at the same point of a repeated
/// loop (the menu after each shift) should match; what grows is a leak.
/// </summary>
public readonly record struct RuntimeCensus(
    int SceneObjects,
    int Updaters,
    int Colliders,
    int Contacts,
    int Routines,
    int RepeatingCalls,
    int AudioSources,
    int OneShots,
    int Animators,
    int Canvases,
    int Shapes,
    int Lights,
    int Cameras,
    int SceneChangeListeners);
