using Engine;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.GamePlay;

/// <summary>
/// Writes the instruction of the current objective into the objective line: the first one when
/// the level starts, the next one as each objective's completion calls <see cref="ShowAfter"/>.
/// </summary>
public sealed class ObjectiveLine : Component
{
    public STG_GameController? Controller;
    public Text? Line;

    /// <summary>Shown when the last objective is done.</summary>
    public string Done = "";

    protected override void Start() => Show(0);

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
        Line.Content = index < objectives.Length ? Capitalised(objectives[index]?.Instruction) : Capitalised(Done);
    }

    private static string Capitalised(string? text) =>
        string.IsNullOrEmpty(text) ? string.Empty : char.ToUpperInvariant(text[0]) + text[1..];
}
