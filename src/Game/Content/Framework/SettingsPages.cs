using Engine;

namespace OrvoWorks.Content.Framework;

/// <summary>
/// The settings panel's pages and the tabs above them: one page shows at a time, and the panel
/// opens on the first.
/// </summary>
public sealed class SettingsPages : Component
{
    public List<Button> Tabs = new();
    public List<SceneObject> Pages = new();

    public int Current { get; private set; }

    protected override void OnEnable() => Show(0);

    public void Show(int page)
    {
        Current = Math.Clamp(page, 0, Math.Max(0, Pages.Count - 1));
        for (var i = 0; i < Pages.Count; i++)
        {
            Pages[i].SetActive(i == Current);
        }
    }
}
