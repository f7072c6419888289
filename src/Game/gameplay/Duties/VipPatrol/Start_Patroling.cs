using System.Collections;
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>
/// The convoy's start volume: places the VIP car and its support car at the start of the route,
/// and when the rider rides in on the bike, briefs him, puts the watch on the VIP car and sets
/// the convoy off 3 seconds later.
/// </summary>
public sealed class Start_Patroling : Component
{
    public const string VipCarTag = "VIPCar";
    public const string SupportCarTag = "SupportStop";
    public const float SetOffDelay = 3f;

    public Template? VIPCar;
    public Template? supportCar;
    public Template? arrow;
    public Template? HUDCar;
    public string briefingStatement = "";
    public Transform? VIPCarIP;
    public Transform? supportCarIP;
    public WaypointPath? waypointPath;
    public SceneObject? tempVIPCar;
    public SceneObject? tempSupportCar;
    public SceneObject? tempHUDCar;
    public Texture2D? VIPCarTexture;
    public Vector3 offset;
    public SceneObject? finishMaker;

    /// <summary>An escort is under way; shared by every start volume.</summary>
    public static bool patrolInitiated { get; set; }

    // Cleared by the start volume's OnDisable, which a scene thrown away whole never calls.
    static Start_Patroling() => EngineRuntime.RegisterStaticReset(() => patrolInitiated = false);

    /// <summary>This volume started its escort.</summary>
    public bool Started { get; private set; }

    /// <summary>
    /// The support car's path: the convoy's own waypoints from the support car's on. A follower
    /// starts at its path's first waypoint, so on the whole path it would jump onto the VIP car.
    /// </summary>
    public WaypointPath? SupportPath { get; private set; }

    protected override void Start() => PlaceConvoy();

    protected override void OnDisable() => patrolInitiated = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Started || patrolInitiated || !other.CompareTag(DutyKit.BikeTag))
        {
            return;
        }
        // The bike may already stand in the volume on its first frame.
        PlaceConvoy();
        patrolInitiated = true;
        Started = true;
        tempVIPCar?.GetComponentInChildren<VIP_Protocol>(includeInactive: true)?.SceneObject.SetActive(true);
        DutyKit.ShowBrief(briefingStatement);
        finishMaker?.SetActive(false);
        tempHUDCar?.SetActive(true);
        StartRoutine(StartPatroling());
    }

    private void PlaceConvoy()
    {
        if (tempVIPCar is not null || waypointPath is not { Count: >= 2 } path)
        {
            return;
        }
        offset = DutyKit.ArrowOffset;
        VIPCarIP = path.GetWaypoint(0);
        supportCarIP = path.GetWaypoint(1);
        var parent = Transform.Parent;

        if (VIPCar is not null)
        {
            var vip = VIPCar.Instantiate(VIPCarIP.Position, VIPCarIP.Rotation, parent);
            tempVIPCar = vip;
            Follow(vip, path);
            if (vip.GetComponent<CarDriver>() is { } driver)
            {
                driver.Enabled = false;
            }
            if (vip.GetComponentInChildren<ShapeRenderer>(includeInactive: true) is { } body && VIPCarTexture is not null)
            {
                body.MainTexture = VIPCarTexture;
            }
            vip.Tag = VipCarTag;
            arrow?.Instantiate(vip.Transform.Position + offset, vip.Transform.Rotation, vip.Transform);
            tempHUDCar = HUDCar?.Instantiate(vip.Transform.Position, vip.Transform.Rotation, vip.Transform);
            tempHUDCar?.SetActive(false);
        }

        if (supportCar is not null)
        {
            var support = supportCar.Instantiate(supportCarIP.Position, supportCarIP.Rotation, parent);
            tempSupportCar = support;
            var tail = new SceneObject("Support Car Path", parent);
            SupportPath = tail.AddComponent<WaypointPath>(p => p.Waypoints.AddRange(path.Nodes.Skip(1)));
            Follow(support, SupportPath);
            support.Tag = SupportCarTag;
        }
    }

    private static void Follow(SceneObject car, WaypointPath path)
    {
        if (car.GetComponent<PathFollower>() is { } follower)
        {
            follower.Path = path;
            follower.Enabled = true;
            follower.AutoStart = false;
        }
        if (car.GetComponent<Vehicle_Movement>() is { } wheels)
        {
            wheels.Enabled = false;
        }
    }

    private IEnumerator StartPatroling()
    {
        yield return new WaitForSeconds(SetOffDelay);
        foreach (var car in new[] { tempVIPCar, tempSupportCar })
        {
            if (car?.GetComponent<Vehicle_Movement>() is { } wheels)
            {
                wheels.Enabled = true;
            }
        }
        tempVIPCar?.GetComponent<PathFollower>()?.StartFollowing();
        tempSupportCar?.GetComponent<PathFollower>()?.StartFollowing();
    }
}
