namespace OrvoWorks.Stagecraft;

/// <summary>The saved state of one selectable player.</summary>
[Serializable]
public class PlayerData
{
    public bool isUnlocked;

    public PlayerData(bool isUnlocked)
    {
        this.isUnlocked = isUnlocked;
    }
}
