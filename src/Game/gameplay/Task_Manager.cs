using System.Collections;
using Engine;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

/// <summary>
/// Runs one police shift (a "day") in the gameplay scene: greets the rider, hands out a random set
/// of duties at the duty post, spawns them one after another, judges the shift against the pass
/// mark and reports it to the game manager. It owns the controls every duty shares, reached by
/// the duties through <see cref="instance"/>.
/// </summary>
public sealed class Task_Manager : Component
{
    public const string PlayerTag = "Player";

    private static readonly SingleInstance<Task_Manager> s_single = new();

    public static Task_Manager? instance => s_single.Current;

    public string welcomeString = "";
    public string objectivePanelString = "";
    public string taskCompleteString = "";
    public string taskFailedString = "";
    public string shiftCompleteString = "";
    public List<string> ObjectiveText = new();
    public List<string> currentDayTasksStringList = new();
    public List<Template> totalTasksPrefabs = new();
    public List<Template> currentDayTasksList = new();
    public List<int> randomList = new();
    public SceneObject? finishMaker;
    public SceneObject? trafficSystem;
    public SceneObject? currentDayDialogue;
    public SceneObject? taskCompletePanel;
    public SceneObject? taskFailedPanel;
    public SceneObject? instructionDialogue;
    public SceneObject? taskAssignButton;
    public SceneObject? placeConeButton;
    public SceneObject? stopCarButton;
    public SceneObject? wrongParkingFineButton;
    public SceneObject? carAccidentFineButton;
    public SceneObject? overspeedingFineButton;
    public SceneObject? carChaseFineButton;
    public SceneObject? shiftCompletedButton;
    public SceneObject? chaseBar_Pnl;
    public Image? chaseBar_Filler;
    public bool startChaseTimmer;
    public SceneObject? timer;
    public Text? currentDayText;
    public Text? currentObjectiveText;
    public Text? instructionText;
    public Text? taskCompleteText;
    public Text? taskFailedText;
    public int noOfDays = 1;
    public int dailyTasksCount;
    public int currentTaskInstantiated;
    public int remainingTasks;
    public int completedTasks;
    public int totalTasks;
    public bool dailyTasksAssigned;
    public bool isShiftCompleted;
    public SceneObject? tempPrefab;

    /// <summary>The draw's random source; a test may seed it.</summary>
    public Random Random = new();

    /// <summary>
    /// Calls of <see cref="TaskCompleted"/> or <see cref="TaskFailed"/> made for the live duty;
    /// the panels' close controls read it so that a duty is never reported twice.
    /// </summary>
    public int ReportsForCurrentDuty { get; private set; }

    /// <summary>Each duty of the shift as it was reported, in order: the shift report reads it.</summary>
    public readonly List<DutyOutcome> Outcomes = new();

    /// <summary>Tickets written this shift.</summary>
    public int FinesWritten;

    /// <summary>Why the live duty failed, as its task-failed card says it; empty while it has not.</summary>
    public string FailReason = "";

    /// <summary>The live duty's name: its objective line up to the colon ("Overspeeding").</summary>
    public string CurrentDutyName =>
        currentTaskInstantiated >= 0 && currentTaskInstantiated < currentDayTasksStringList.Count
            ? currentDayTasksStringList[currentTaskInstantiated].Split(':')[0].Trim()
            : "";

    /// <summary>The task-failed card's text: the duty, the reason, and what comes next.</summary>
    public string FailedDutyCard()
    {
        var name = CurrentDutyName;
        var head = name.Length > 0 ? name + ": " : "";
        var reason = FailReason.Length > 0 ? FailReason : "the duty could not be completed";
        var next = remainingTasks > 1 ? "The next duty is on its way." : "That was the last duty of the shift.";
        return head + reason + ".\n" + next;
    }

    protected override void Awake()
    {
        // A second manager in the scene removes itself; a manager left over from an unloaded
        // scene does not count.
        s_single.Claim(this, LaterInstance.DestroyedAtEndOfFrame);
    }

    protected override void OnDestroy() => s_single.Release(this);

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        noOfDays = DayBeingPlayed();
        if (taskCompleteText is not null)
        {
            taskCompleteText.Content = taskCompleteString;
        }
        if (taskFailedText is not null)
        {
            taskFailedText.Content = taskFailedString;
        }
        if (STG_GameController.Instance?.Interface is { } ui)
        {
            if (ui.BriefingText is not null)
            {
                ui.BriefingText.Content = welcomeString;
                ui.BriefingText.SceneObject.SetActive(true);
            }
            if (ui.ObjectiveText is not null)
            {
                ui.ObjectiveText.Content = objectivePanelString;
            }
        }
        foreach (var o in new[]
                 {
                     currentDayDialogue, instructionDialogue, taskCompletePanel, taskFailedPanel, timer, taskAssignButton,
                     wrongParkingFineButton, placeConeButton, carAccidentFineButton, stopCarButton, overspeedingFineButton,
                     carChaseFineButton, chaseBar_Pnl,
                 })
        {
            o?.SetActive(false);
        }
        CurrentDayDialogue();
    }

    protected override void Update()
    {
        // The bar waits while the game is held: a player on the pause screen, in the settings or
        // reading a brief cannot ride, and must not lose the level there.
        if (!startChaseTimmer || chaseBar_Filler is null || STG_GameController.GameTimeHeld)
        {
            return;
        }
        // A fixed share of the physics step each drawn frame: about 83 s for the full bar at the
        // target 60 frames a second (longer on a machine that draws fewer).
        chaseBar_Filler.FillAmount = Math.Clamp(chaseBar_Filler.FillAmount - 0.01f * Time.FixedDeltaTime, 0f, 1f);
        if (chaseBar_Filler.FillAmount <= 0f)
        {
            GameManager.Instance.GameLoose(0);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag))
        {
            return;
        }
        if (!dailyTasksAssigned)
        {
            taskAssignButton?.SetActive(true);
            Log.Info(" ----- A ");
        }
        if (isShiftCompleted)
        {
            shiftCompletedButton?.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag))
        {
            return;
        }
        if (!dailyTasksAssigned)
        {
            taskAssignButton?.SetActive(false);
        }
        if (isShiftCompleted)
        {
            shiftCompletedButton?.SetActive(false);
        }
    }

    /// <summary>Hands out the shift's duties and spawns the first; a second press in the same shift is ignored.</summary>
    public void InitializeDay()
    {
        // The draw needs as many undrawn templates as duties: it runs once a shift.
        if (dailyTasksAssigned)
        {
            return;
        }
        dailyTasksAssigned = true;
        finishMaker?.SetActive(false);
        dailyTasksCount = noOfDays > 5 ? Random.Next(4, 6) : noOfDays >= 4 ? Random.Next(3, 5) : Random.Next(1, 4);
        RandomTasksAssigning();
    }

    public void RandomTasksAssigning()
    {
        var wanted = Math.Min(dailyTasksCount, totalTasksPrefabs.Count);
        while (randomList.Count < wanted)
        {
            var index = Random.Next(0, totalTasksPrefabs.Count);
            if (randomList.Contains(index))
            {
                continue;
            }
            randomList.Add(index);
            currentDayTasksList.Add(totalTasksPrefabs[index]);
            currentDayTasksStringList.Add(index < ObjectiveText.Count ? ObjectiveText[index] : "");
            remainingTasks++;
            totalTasks++;
        }
        GameManager.Instance.InGame_ = true;
        InstantiateDailyTasks();
    }

    public void InstantiateDailyTasks()
    {
        if (currentTaskInstantiated < 0 || currentTaskInstantiated >= currentDayTasksList.Count)
        {
            return;
        }
        trafficSystem?.GetComponent<TrafficSystem>()?.Reload();
        if (currentObjectiveText is not null)
        {
            currentObjectiveText.Content = currentDayTasksStringList[currentTaskInstantiated];
        }
        ReportsForCurrentDuty = 0;
        FailReason = "";
        tempPrefab = currentDayTasksList[currentTaskInstantiated].Instantiate();
    }

    public void TaskCompleted()
    {
        Record(done: true);
        ReportsForCurrentDuty++;
        remainingTasks--;
        completedTasks++;
        if (remainingTasks > 0)
        {
            currentTaskInstantiated++;
            StartRoutine(CurrentTaskCompleteDialogue());
        }
        else if (remainingTasks == 0)
        {
            if (!Passed())
            {
                GameManager.Instance.GameLoose(0);
                return;
            }
            StartRoutine(ShiftCompleteDialogue());
            currentDayTasksList.Clear();
            currentDayTasksStringList.Clear();
            randomList.Clear();
        }
    }

    public void TaskFailed()
    {
        Record(done: false);
        ReportsForCurrentDuty++;
        StartRoutine(TaskFailedDialogue());
    }

    private void Record(bool done)
    {
        // One line per duty: a second report of the same duty changes nothing in the record.
        if (ReportsForCurrentDuty == 0 && remainingTasks > 0)
        {
            Outcomes.Add(new DutyOutcome(CurrentDutyName, done, STG_GameController.Instance?.ShiftMinutesRun ?? 0, done ? "" : FailReason));
        }
    }

    public void LoadNextDay()
    {
        if (Passed())
        {
            GameManager.Instance.ObjectiveComplete();
        }
    }

    /// <summary>At least about half of the shift's duties completed.</summary>
    public bool Passed() => totalTasks != 0 && completedTasks * 100 / totalTasks > 48;

    /// <summary>
    /// The day of this shift: the level the controller plays, so that a replayed day is greeted
    /// and drawn as itself (for the newest day that is the saved level counter); outside level
    /// play, which has no day of its own, the saved counter.
    /// </summary>
    private int DayBeingPlayed() =>
        STG_GameController.Instance is { Alive: true, currentLevel: >= 1 } gc && GameManager.Instance.CurrentGameMode == GameMode.LevelMode
            ? gc.currentLevel
            : SaveData.Instance?.Level ?? noOfDays;

    private void CurrentDayDialogue()
    {
        if (currentDayText is not null)
        {
            currentDayText.Content = noOfDays.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        currentDayDialogue?.SetActive(true);
    }

    private IEnumerator TaskFailedDialogue()
    {
        remainingTasks--;
        yield return new WaitForSeconds(3f);
        if (remainingTasks != 0)
        {
            SceneObject.Destroy(tempPrefab);
            currentTaskInstantiated++;
            InstantiateDailyTasks();
        }
        else if (Passed())
        {
            StartRoutine(ShiftCompleteDialogue());
        }
        else
        {
            GameManager.Instance.GameLoose(0);
        }
    }

    private IEnumerator CurrentTaskCompleteDialogue()
    {
        yield return new WaitForSeconds(3f);
        SceneObject.Destroy(tempPrefab);
        InstantiateDailyTasks();
    }

    private IEnumerator ShiftCompleteDialogue()
    {
        if (currentObjectiveText is not null)
        {
            currentObjectiveText.Content = shiftCompleteString;
        }
        finishMaker?.SetActive(true);
        yield return new WaitForSeconds(3f);
        SceneObject.Destroy(tempPrefab);
        isShiftCompleted = true;
    }
}

/// <summary>One duty of the shift as reported: its name, done or failed, when on the shift clock (minutes since the shift began), and why it failed.</summary>
public sealed record DutyOutcome(string Name, bool Done, int ShiftMinute, string Reason);
