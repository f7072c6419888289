using Engine;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// Writes the current objective into the objective line: the first one when the level starts,
/// the next one as each objective's completion calls <see cref="ShowAfter"/>. While the shift is
/// the objective, the line says what to do now, as the shift's guide works it out, and says so
/// when the shift runs into overtime.
/// </summary>
public sealed class ObjectiveLine : Component
{
    public STG_GameController? Controller;
    public Text? Line;

    /// <summary>Shown when the last objective is done.</summary>
    public string Done = "";

    /// <summary>What to do now during the shift; the plain instruction without it.</summary>
    public ShiftGuide? Guide;

    /// <summary>The instruction that the guide's steps stand in for.</summary>
    public string GuidedInstruction = "";

    /// <summary>Added while the shift clock shows overtime.</summary>
    public const string OvertimeNote = "Overtime: the shift can still be finished";

    private string _instruction = "";

    protected override void Start() => Show(0);

    protected override void LateUpdate()
    {
        if (Line is null)
        {
            return;
        }
        var text = _instruction;
        if (Guide is { Step.Headline.Length: > 0 } guide && Controller is not { LevelEnded: true }
            && string.Equals(_instruction, Capitalised(GuidedInstruction), StringComparison.Ordinal))
        {
            text = guide.Step.Next.Length > 0 ? guide.Step.Headline + "\n" + guide.Step.Next : guide.Step.Headline;
        }
        if (Controller is { Overtime: true, LevelEnded: false })
        {
            text += "\n" + OvertimeNote;
        }
        if (Line.Content != text)
        {
            Line.Content = text;
        }
    }

    /// <summary>Objective <paramref name="completed"/> (0-based) is done: show the one after it.</summary>
    public void ShowAfter(int completed)
    {
        // A loss runs the current objective's calls too; the line keeps what was not done.
        if (GameManager.Instance.CurrentGameState != GameState.GameLoose)
        {
            Show(completed + 1);
        }
    }

    private void Show(int index)
    {
        if (Line is null || Controller is not { } gc)
        {
            return;
        }
        var level = GameManager.Instance.CurrentGameMode == GameMode.LevelMode
            ? gc.Levels.ElementAtOrDefault(gc.currentLevel - 1)
            : gc.SurvivalLevel;
        var objectives = level?.Objectives ?? [];
        _instruction = index < objectives.Length ? Capitalised(objectives[index]?.Instruction) : Capitalised(Done);
        Line.Content = _instruction;
    }

    private static string Capitalised(string? text) =>
        string.IsNullOrEmpty(text) ? string.Empty : char.ToUpperInvariant(text[0]) + text[1..];
}
