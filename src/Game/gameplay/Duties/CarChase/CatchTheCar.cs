using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>
/// The volume round the fleeing car. The first contact stops the countdown and the draining of
/// the chase bar and empties the bar; from then on every physics step the bike spends inside
/// fills it, and a full bar stops the car and completes the chase. Once reached, the car must be
/// caught within <see cref="timeToChase"/> (a very slow clock) or the duty is failed.
/// </summary>
public sealed class CatchTheCar : Component
{
    public float timeToChase = 3f;
    public bool inBoundary;

    private bool _failed;

    /// <summary>The bar was filled and the car stopped.</summary>
    public bool Finished { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var tm = Task_Manager.instance;
        if (tm is null)
        {
            return;
        }
        tm.timer?.SetActive(false);
        tm.chaseBar_Pnl?.SetActive(true);
        tm.startChaseTimmer = false;
        if (!inBoundary)
        {
            if (tm.chaseBar_Filler is not null)
            {
                tm.chaseBar_Filler.FillAmount = 0f;
            }
            inBoundary = true;
        }
        Chase(other);
    }

    protected override void OnTriggerStay(Collider other) => Chase(other);

    protected override void Update()
    {
        if (!inBoundary || _failed)
        {
            return;
        }
        timeToChase -= 0.001f * Time.FixedDeltaTime;
        if (timeToChase <= 0f && !Finished)
        {
            // Reported once, and never after the duty was already reported.
            _failed = true;
            if (Task_Manager.instance is { Alive: true } tm && tm.ReportsForCurrentDuty == 0)
            {
                tm.TaskFailed();
            }
        }
    }

    private void Chase(Collider other)
    {
        if (!other.CompareTag(DutyKit.BikeTag) || Task_Manager.instance?.chaseBar_Filler is not { } bar || _failed)
        {
            return;
        }
        bar.FillAmount = Math.Clamp(bar.FillAmount + 0.1f * Time.FixedDeltaTime, 0f, 1f);
        if (bar.FillAmount < 1f)
        {
            return;
        }
        Finished = true;
        Transform.Parent?.SceneObject.GetComponent<PathFollower>()?.Stop();
        if (GetComponentInParent<Vehicle_Movement>() is { } wheels)
        {
            wheels.Enabled = false;
        }
        Task_Manager.instance.taskCompletePanel?.SetActive(true);
        DutyKit.Controller?.TaskComplete();
    }
}
