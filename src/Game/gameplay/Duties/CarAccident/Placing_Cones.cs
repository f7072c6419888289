using Engine;

/// <summary>
/// One cone spot round the crash: its mark shows where the cone goes, and the place-cone button
/// puts the cone there. Each entry on foot adds this spot to the button, so one press places a
/// cone at every spot the rider has been in that has none yet.
/// </summary>
public sealed class Placing_Cones : Component
{
    public Template? cone;
    public SceneObject? placeConeButton;
    public Template? conePlacer;
    public bool alreadyInstantiated;

    /// <summary>The cone placed here, once placed.</summary>
    public SceneObject? Cone { get; private set; }

    protected override void Start()
    {
        conePlacer?.Instantiate(Transform.Position, Transform.Rotation, Transform.Parent);
        DutyKit.Unwire(placeConeButton);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(DutyKit.PlayerTag))
        {
            return;
        }
        placeConeButton?.SetActive(true);
        Log.Info("InTrigger");
        placeConeButton?.GetComponent<Button>()?.OnClick.AddListener(InstantiateCone);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(DutyKit.PlayerTag))
        {
            placeConeButton?.SetActive(false);
        }
    }

    public void InstantiateCone()
    {
        if (alreadyInstantiated)
        {
            return;
        }
        alreadyInstantiated = true;
        Log.Info("Before placing cones ");
        Cone = cone?.Instantiate(Transform.Position, Transform.Rotation, Transform.Parent);
        Transform.Parent?.SceneObject.GetComponent<ConeTriggers_Instantiation>()?.CheckTrackStatus();
        placeConeButton?.SetActive(false);
        placeConeButton = null;
        SceneObject.SetActive(false);
    }
}
