using Engine;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// Keeps the touch pads of the gameplay HUD's control sets shown or hidden as the player's
/// on-screen controls choice says, also while the settings panel previews a change.
/// </summary>
public sealed class OnScreenPads : Component
{
    public ControlSet[] Sets = [];

    private bool? _shown;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var shown = OnScreenControls.Shown;
        if (_shown == shown)
        {
            return;
        }
        _shown = shown;
        foreach (var set in Sets)
        {
            set.ShowPads(shown);
        }
    }
}
