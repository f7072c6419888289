using Engine;

/// <summary>Lets <see cref="player"/> pass through the object that carries this component.</summary>
public sealed class IgnoreCollision : Component
{
    public SceneObject? player;

    protected override void Start()
    {
        if (player?.GetComponent<Collider>() is { } theirs && GetComponent<Collider>() is { } ours)
        {
            Physics.IgnoreCollision(theirs, ours);
        }
    }
}
