using System.Globalization;
using Engine;

namespace OrvoWorks.Content.Menus;

/// <summary>Writes a bar's fill as a number beside it (0 to 100).</summary>
public sealed class BarValueLabel : Component
{
    public Image? Bar;
    public Text? Value;
    public string Suffix = "";

    protected override void LateUpdate()
    {
        if (Bar is not null && Value is not null)
        {
            Value.Content = MathF.Round(Bar.FillAmount * 100f).ToString(CultureInfo.InvariantCulture) + Suffix;
        }
    }
}
