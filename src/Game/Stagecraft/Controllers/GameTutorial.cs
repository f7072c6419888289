using System.Collections;
using System.Numerics;
using Engine;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// Walks the player through a fixed sequence of instructions. Each one points at a control of
/// the interface, which is lifted above a dimming panel while the instruction is shown; the game
/// runs at <see cref="TimeScale"/> then, and at its normal speed between instructions. Dismissing
/// the last one completes one objective of the level.
/// </summary>
public sealed class GameTutorial : Component
{
    /// <summary>One instruction of the sequence.</summary>
    [Serializable]
    public class Tutorial
    {
        /// <summary>1-based place in the sequence; shown when the count reaches it.</summary>
        public int QueueID;

        /// <summary>The instruction panel, with the button that dismisses it.</summary>
        public SceneObject? Instruction;

        /// <summary>The control the instruction points at.</summary>
        public Transform? TargetObject;

        /// <summary>The target's own parent, remembered at initialisation.</summary>
        public Transform? ParentCache;
    }

    public float InstructionDelay = 1f;

    /// <summary>Game time scale while an instruction is shown.</summary>
    public float TimeScale = STGSettings.Instance.DefaultTimeScale;

    public List<Tutorial> Instructions = new();

    /// <summary>Full-screen panel behind the current instruction; targets are lifted into it.</summary>
    public SceneObject? TutorialPanel;

    public int count;

    public WaitForSeconds? Delay;

    // Where each target sat in its own parent, so that putting it back restores its place on
    // screen and its drawing order exactly.
    private readonly Dictionary<Transform, Placement> _homes = new();
    private bool _finished;

    // Between two instructions: the key of the next one's button, pressed early, shows it at once
    // instead of falling through to whatever else is on screen.
    private bool _waiting;
    private bool _skipDelay;

    protected override void Start()
    {
        Initialize();
        QueueInstruction();
    }

    private void Initialize()
    {
        TutorialPanel?.SetActive(false);
        Delay = new WaitForSeconds(InstructionDelay);
        foreach (var record in Instructions)
        {
            if (record.Instruction is { } instruction)
            {
                instruction.GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(QueueInstruction);
                instruction.SetActive(false);
            }
            if (record.TargetObject is { } target)
            {
                record.ParentCache = target.Parent;
                if (!_homes.ContainsKey(target))
                {
                    _homes[target] = Placement.Of(target);
                }
            }
        }
    }

    protected override void Update()
    {
        // A level that ends while an instruction holds the game at the tutorial's time scale
        // would never reach its end panels: the tutorial steps aside instead.
        if (!_finished && GameManager.Instance.GC is { Alive: true, LevelEnded: true })
        {
            _finished = true;
            StopAllRoutines();
            ResetParents();
            TutorialPanel?.SetActive(false);
            Time.TimeScale = STGSettings.Instance.DefaultTimeScale;
        }
        if (_waiting && !_skipDelay && NextButton() is { } next)
        {
            var input = EngineRuntime.Current!.Input;
            if (next.Shortcut != Key.None && input.GetKeyDown(next.Shortcut))
            {
                input.ConsumeKeyDown(next.Shortcut);
                _skipDelay = true;
            }
            else if (next.ShownPadShortcut is var pad and not PadButton.None && input.GetPadButtonDown(pad))
            {
                input.ConsumePadButtonDown(pad);
                _skipDelay = true;
            }
        }
    }

    /// <summary>The button that dismisses the instruction about to be shown: its key or pad button, pressed early, brings it at once.</summary>
    private Button? NextButton() =>
        Instructions.FirstOrDefault(r => r.QueueID == count)?.Instruction?.GetComponentInChildren<Button>(includeInactive: true);

    /// <summary>Ends the current instruction and queues the next one, or finishes the tutorial.</summary>
    public void QueueInstruction()
    {
        if (_finished)
        {
            return;
        }
        Time.TimeScale = STGSettings.Instance.DefaultTimeScale;
        ResetParents();
        TutorialPanel?.SetActive(false);
        if (count == Instructions.Count)
        {
            _finished = true;
            GameManager.Instance.ObjectiveComplete();
            return;
        }
        count++;
        StartRoutine(ShowNextInstruction());
    }

    private IEnumerator ShowNextInstruction()
    {
        _waiting = true;
        _skipDelay = false;
        var until = Time.GameTime + (Delay?.Seconds ?? InstructionDelay);
        while (!_skipDelay && Time.GameTime < until)
        {
            yield return null;
        }
        _waiting = false;
        TutorialPanel?.SetActive(true);
        Time.TimeScale = TimeScale;
        foreach (var record in Instructions)
        {
            if (record.QueueID == count)
            {
                record.Instruction?.SetActive(true);
                if (record.TargetObject is { } target && TutorialPanel is { } panel)
                {
                    Lift(target, panel.Transform);
                }
                // The instruction is drawn over the control it lifts, never under it.
                record.Instruction?.Transform.SetAsLastSibling();
            }
            else
            {
                record.Instruction?.SetActive(false);
            }
        }
    }

    private void ResetParents()
    {
        foreach (var record in Instructions)
        {
            if (record.TargetObject is { } target && record.ParentCache is { } home && target.Parent != home)
            {
                target.SetParent(home, keepWorldPose: false);
                if (_homes.TryGetValue(target, out var placement))
                {
                    placement.Restore(target);
                }
            }
        }
    }

    /// <summary>Move the target under the panel, drawn last, without moving it on screen.</summary>
    private static void Lift(Transform target, Transform panel)
    {
        if (target.Parent == panel)
        {
            return;
        }
        var rect = target.SceneObject.GetComponent<UiRect>();
        if (rect is null)
        {
            target.SetParent(panel, keepWorldPose: false);
            return;
        }
        var ui = EngineRuntime.Current!.Ui;
        var from = target.Parent is { } parent ? ui.LayoutOf(parent.SceneObject) : new UiLayout(new Rect(0, 0, ui.CanvasSize.X, ui.CanvasSize.Y), 1f);
        var to = ui.LayoutOf(panel.SceneObject);
        // The target's rectangle before its own scale, in canvas units.
        var p = from.Rect;
        var min = new Vector2(p.X + rect.AnchorMin.X * p.Width, p.Y + rect.AnchorMin.Y * p.Height) + rect.OffsetMin * from.Scale;
        var max = new Vector2(p.X + rect.AnchorMax.X * p.Width, p.Y + rect.AnchorMax.Y * p.Height) + rect.OffsetMax * from.Scale;
        target.SetParent(panel, keepWorldPose: false);
        target.SetAsLastSibling();
        var origin = new Vector2(to.Rect.X, to.Rect.Y);
        var k = to.Scale <= 0f ? 1f : to.Scale;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.OffsetMin = (min - origin) / k;
        rect.OffsetMax = (max - origin) / k;
    }

    /// <summary>Sets each record's queue number to its place in the list, so the sequence follows the list.</summary>
    private void SpecifyIndex()
    {
        for (var i = 0; i < Instructions.Count; i++)
        {
            Instructions[i].QueueID = i + 1;
        }
    }

    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax, int SiblingIndex, bool HasRect)
    {
        public static Placement Of(Transform t)
        {
            var r = t.SceneObject.GetComponent<UiRect>();
            return r is null
                ? new Placement(default, default, default, default, t.GetSiblingIndex(), false)
                : new Placement(r.AnchorMin, r.AnchorMax, r.OffsetMin, r.OffsetMax, t.GetSiblingIndex(), true);
        }

        public void Restore(Transform t)
        {
            if (HasRect && t.SceneObject.GetComponent<UiRect>() is { } r)
            {
                r.AnchorMin = AnchorMin;
                r.AnchorMax = AnchorMax;
                r.OffsetMin = OffsetMin;
                r.OffsetMax = OffsetMax;
            }
            MoveToSiblingIndex(t, SiblingIndex);
        }

        private static void MoveToSiblingIndex(Transform t, int index)
        {
            if (t.Parent is not { } parent)
            {
                return;
            }
            // Only first/last moves exist: send the later siblings behind it again.
            var later = parent.Children.Skip(Math.Max(0, index)).Where(c => c != t).ToList();
            t.SetAsLastSibling();
            foreach (var c in later)
            {
                c.SetAsLastSibling();
            }
        }
    }
}
