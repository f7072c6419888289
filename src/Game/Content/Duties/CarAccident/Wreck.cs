using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// A duty car as a wreck of the crash: the car under the template's root, which the rider on
/// foot walks through rather than being shoved about by it while he cones off the scene round it.
/// </summary>
public static class Wreck
{
    public static Template Of(Template car) => new("Crashed " + car.Name, root =>
    {
        var body = car.Instantiate(parent: root.Transform);
        var walker = SceneObject.FindObjectOfType<ThirdPersonController>(includeInactive: true)?.SceneObject;
        body.AddComponent<IgnoreCollision>(i => i.player = walker);
    });
}
