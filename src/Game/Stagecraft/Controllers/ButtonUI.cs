using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>The parts of a store button that show its item.</summary>
[Serializable]
public class ButtonUI
{
    public Text? Name;
    public Image? Icon;
    public Text? Price;
}
