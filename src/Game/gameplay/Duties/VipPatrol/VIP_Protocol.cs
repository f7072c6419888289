using Engine;

/// <summary>
/// The watch around the VIP car: while the rider's bike is inside, all is well; when it leaves,
/// the warning and the countdown come up, and coming back clears them and winds the countdown
/// back to its full time.
/// </summary>
public sealed class VIP_Protocol : Component
{
    public const string FarText = "You are far the VIP Car";
    public const float CountdownSeconds = 11f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(DutyKit.BikeTag) || !Start_Patroling.patrolInitiated || EscortOver || Task_Manager.instance is not { Alive: true } tm)
        {
            return;
        }
        if (tm.timer is { } timer)
        {
            timer.SetActive(false);
            if (timer.GetComponent<Timer>() is { } countdown)
            {
                countdown.timeValue = CountdownSeconds;
            }
        }
        tm.instructionDialogue?.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A watch that is being switched off (the duty ending) hears its contacts end too: that is
        // not the rider riding away.
        if (!other.CompareTag(DutyKit.BikeTag) || !SceneObject.ActiveInHierarchy || EscortOver || Task_Manager.instance is not { Alive: true } tm)
        {
            return;
        }
        tm.timer?.SetActive(true);
        if (tm.instructionText is { } text)
        {
            text.Content = FarText;
        }
        tm.instructionDialogue?.SetActive(true);
    }

    /// <summary>Once the VIP car has arrived (or the escort failed) the distance no longer matters.</summary>
    private bool EscortOver => GetComponentInParent<VIPPatrolTask_Instantiation>() is { EscortOver: true };
}
