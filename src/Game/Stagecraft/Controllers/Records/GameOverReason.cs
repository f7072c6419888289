using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>Why a level was lost, as the loss panel shows it.</summary>
[Serializable]
public class GameOverReason
{
    public Texture2D? Icon;
    public string? Reason;
}
