using System.Numerics;
using Engine;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.GamePlay;

/// <summary>
/// Points the scene's follow camera at the level controller's main player and switches between
/// the close view behind the rider and a wide view of the district.
/// </summary>
public sealed class RiderCamera : Component
{
    public STG_GameController? Controller;
    public FollowCamera? Follow;
    public Vector3 CloseOffset = new(2.2f, 2.4f, -5.6f);
    public Vector3 WideOffset = new(9f, 11f, -16f);

    public bool Wide { get; private set; }

    protected override void Start()
    {
        if (Follow is not null)
        {
            Follow.Offset = CloseOffset;
        }
        Retarget();
    }

    protected override void LateUpdate() => Retarget();

    /// <summary>The camera control's action: close view and wide view in turn.</summary>
    public void ToggleView()
    {
        Wide = !Wide;
        if (Follow is not null)
        {
            Follow.Offset = Wide ? WideOffset : CloseOffset;
        }
    }

    private void Retarget()
    {
        if (Follow is null || Controller?.MainPlayer is not { Alive: true } player || Follow.Target == player.Transform)
        {
            return;
        }
        Follow.Target = player.Transform;
        Follow.Snap();
    }
}
