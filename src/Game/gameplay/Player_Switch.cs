using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>
/// Swaps the policeman between walking and riding: which objects, cameras and control sets are
/// live, where he stands when he gets off, and what the HUD way-markers measure from. It sits on
/// the bike, whose trigger volume offers the get-on button to the rider on foot.
/// </summary>
public sealed class Player_Switch : Component
{
    public const string PlayerTag = "Player";

    public Transform? playerTransform;
    public SceneObject? playerCamera;
    public Transform? playerDropPos;
    public SceneObject? playerControls;
    public SceneObject? bikeControls;
    public SceneObject? bikeEnterButton;
    public SceneObject? bikeExitButton;
    public SceneObject? BikeSirenButton;
    public SceneObject? bikePlayerMesh;
    public SceneObject? bikeCamera;
    public Camera? playerCam;
    public Camera? bikeCam;
    public PoliceLights? BikeSiren;

    /// <summary>The HUD way-markers whose reference this switch sets.</summary>
    public WayMarkerHud? WayMarkers;

    /// <summary>The traffic, told whom to keep its cars around.</summary>
    public TrafficSystem? Traffic;

    private BikeController? Bike => GetComponent<BikeController>() ?? GetComponentInParent<BikeController>();

    /// <summary>True while the rider is on the bike.</summary>
    public bool Riding { get; private set; }

    protected override void Start()
    {
        playerCam = playerCamera?.GetComponent<Camera>();
        bikeCam = bikeCamera?.GetComponent<Camera>();
        bikeEnterButton?.SetActive(false);
        bikeExitButton?.SetActive(false);
        BikeSirenButton?.SetActive(false);
        playerControls?.SetActive(true);
        bikeControls?.SetActive(false);
        WayMarkers?.SetReference(playerTransform, playerCam);
        SetBikeController(false);
        bikePlayerMesh?.SetActive(false);
        bikeCamera?.SetActive(false);
        // The walking camera is the live one while on foot.
        playerCamera?.SetActive(true);
        Focus(playerTransform);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PlayerTag))
        {
            bikeEnterButton?.SetActive(true);
        }
    }

    // Offered whenever the rider on foot is inside, not only as he comes in: a rider who is
    // already beside the bike when the button went is offered it again without having to step
    // out of the volume and back in.
    protected override void OnTriggerStay(Collider other)
    {
        if (!Riding && other.CompareTag(PlayerTag) && bikeEnterButton is { ActiveSelf: false } button)
        {
            button.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PlayerTag))
        {
            bikeEnterButton?.SetActive(false);
        }
    }

    public void OnBikeEnter()
    {
        if (playerTransform is null)
        {
            return;
        }
        WayMarkers?.SetReference(Transform, bikeCam);
        playerTransform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        playerTransform.SetParent(Transform, keepWorldPose: true);
        playerTransform.SceneObject.SetActive(false);
        bikeCamera?.SetActive(true);
        playerCamera?.SetActive(false);
        bikePlayerMesh?.SetActive(true);
        if (BikeSiren is not null)
        {
            BikeSiren.IsOn = true;
        }
        SetBikeController(true);
        playerControls?.SetActive(false);
        bikeControls?.SetActive(true);
        bikeExitButton?.SetActive(true);
        BikeSirenButton?.SetActive(true);
        bikeEnterButton?.SetActive(false);
        Focus(Transform);
        Riding = true;
    }

    public void OnBikeExit()
    {
        if (playerTransform is null)
        {
            return;
        }
        WayMarkers?.SetReference(playerTransform, playerCam);
        playerTransform.SetParent(null, keepWorldPose: true);
        if (playerDropPos is not null)
        {
            playerTransform.Position = playerDropPos.Position;
        }
        playerTransform.SceneObject.SetActive(true);
        bikeCamera?.SetActive(false);
        playerCamera?.SetActive(true);
        bikePlayerMesh?.SetActive(false);
        if (BikeSiren is not null)
        {
            BikeSiren.IsOn = false;
        }
        SetBikeController(false);
        playerControls?.SetActive(true);
        bikeControls?.SetActive(false);
        bikeExitButton?.SetActive(false);
        BikeSirenButton?.SetActive(false);
        Focus(playerTransform);
        Riding = false;
    }

    /// <summary>The siren button's action: police lights and siren on or off.</summary>
    public void ToggleSiren() => BikeSiren?.Toggle();

    private void SetBikeController(bool on)
    {
        if (Bike is { } b)
        {
            b.Enabled = on;
        }
    }

    private void Focus(Transform? t)
    {
        if (Traffic is not null && t is not null)
        {
            Traffic.Focus = t;
        }
    }
}
