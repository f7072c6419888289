/*
 * Moves one player between walking and riding by swapping the active camera, control set, buttons
 * and traffic focus. Start connects the HUD buttons to Mount and Dismount and then enters one of
 * the two states; Update only decides, on foot, whether the enter button shows. Both ways of
 * switching write Riding as their last step, and that flag stops the distance check.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.City;

/// <summary>
/// Getting on and off the bike in the sandbox: the smallest switch between riding and walking
/// that lets the packages be tried out (the gameplay scene has the full one). E gets on when the
/// rider stands by the bike and gets off while riding; Q switches the police lights and siren.
/// </summary>
public sealed class SandboxMount : Component
{
    public GameplayRig? Rig;

    public GameplayHudParts? Hud;

    public TrafficSystem? Traffic;

    /// <summary>Start the sandbox on the bike (true) or on foot beside it.</summary>
    public bool StartRiding = true;

    public float MountDistance = 3f;

    public bool Riding { get; private set; }

    protected override void Start()
    {
        // Rig and Hud must be set before this runs: the listeners are added only here, so
        // assigning them later leaves the buttons unconnected.
        if (Rig is null || Hud is null)
        {
            return;
        }
        Hud.EnterBikeButton.OnClick.AddPersistentListener(Mount);
        Hud.ExitBikeButton.OnClick.AddPersistentListener(Dismount);
        Hud.SirenButton.OnClick.AddPersistentListener(() => Rig.Bike.PoliceLights.Toggle());
        if (StartRiding)
        {
            Mount();
        }
        else
        {
            // Not Dismount, which would move the walker to the bike's drop point; here it stays
            // where the scene placed it.
            ShowWalking();
        }
    }

    protected override void Update()
    {
        if (Rig is null || Hud is null || Riding)
        {
            return;
        }
        // The walker hangs at the bike's origin while riding, so without the Riding test above
        // this distance would be near zero and bring the button back.
        var near = Vector3.Distance(Rig.Walker.Root.Transform.Position, Rig.Bike.Root.Transform.Position) < MountDistance;
        Hud.EnterBikeButton.SceneObject.SetActive(near);
    }

    public void Mount()
    {
        if (Rig is null || Hud is null)
        {
            return;
        }
        var bike = Rig.Bike;
        var walker = Rig.Walker.Root;
        Hud.WayMarkers.SetReference(bike.Root.Transform, Rig.BikeCam);
        // The local pose is zeroed after parenting, so the hidden walker sits exactly on the bike
        // and travels with it.
        walker.Transform.SetParent(bike.Root.Transform, keepWorldPose: false);
        walker.Transform.LocalPosition = Vector3.Zero;
        walker.Transform.LocalRotation = Quaternion.Identity;
        walker.SetActive(false);
        Rig.BikeCamera.SetActive(true);
        Rig.PlayerCamera.SetActive(false);
        bike.Rider.SetActive(true);
        bike.PoliceLights.IsOn = true;
        bike.Controller.Enabled = true;
        Hud.WalkControls.SceneObject.SetActive(false);
        Hud.RideControls.SceneObject.SetActive(true);
        Hud.ExitBikeButton.SceneObject.SetActive(true);
        Hud.SirenButton.SceneObject.SetActive(true);
        Hud.EnterBikeButton.SceneObject.SetActive(false);
        if (Traffic is not null)
        {
            Traffic.Focus = bike.Root.Transform;
        }
        Riding = true;
    }

    public void Dismount()
    {
        if (Rig is null || Hud is null)
        {
            return;
        }
        var bike = Rig.Bike;
        var walker = Rig.Walker.Root;
        // Keeping the world pose leaves the walker turned the way it was under the bike; only its
        // position is then replaced.
        walker.Transform.SetParent(null, keepWorldPose: true);
        walker.Transform.Position = bike.DropPoint.Position;
        walker.SetActive(true);
        bike.Controller.Enabled = false;
        bike.PoliceLights.IsOn = false;
        bike.Rider.SetActive(false);
        ShowWalking();
    }

    /// <summary>
    /// Shared by Start and Dismount. It leaves the enter button alone, since Update sets that on
    /// the next frame on foot.
    /// </summary>
    private void ShowWalking()
    {
        var bike = Rig!.Bike;
        Hud!.WayMarkers.SetReference(Rig.Walker.Root.Transform, Rig.PlayerCam);
        bike.Rider.SetActive(false);
        Rig.BikeCamera.SetActive(false);
        Rig.PlayerCamera.SetActive(true);
        Hud.RideControls.SceneObject.SetActive(false);
        Hud.WalkControls.SceneObject.SetActive(true);
        Hud.ExitBikeButton.SceneObject.SetActive(false);
        Hud.SirenButton.SceneObject.SetActive(false);
        if (Traffic is not null)
        {
            Traffic.Focus = Rig.Walker.Root.Transform;
        }
        Riding = false;
    }
}
