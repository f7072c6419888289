using Engine;

namespace OrvoWorks.Content.Menus;

/// <summary>Shows its object's <see cref="Target"/> exactly while <see cref="Watched"/> is hidden.</summary>
public sealed class ShowWhenHidden : Component
{
    public SceneObject? Watched;
    public SceneObject? Target;

    protected override void LateUpdate()
    {
        if (Watched is not null && Target is not null)
        {
            Target.SetActive(!Watched.ActiveSelf);
        }
    }
}
