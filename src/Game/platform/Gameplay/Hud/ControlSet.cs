using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// A set of on-screen controls (walking or riding) on one object: shown, its held buttons feed
/// <see cref="PlayerInput"/>; hidden, they do nothing.
/// </summary>
public sealed class ControlSet : Component
{
    private List<ControlButton>? _buttons;

    public IReadOnlyList<ControlButton> Buttons => _buttons ??= SceneObject.GetComponentsInChildren<ControlButton>(includeInactive: true);

    public ControlButton? ButtonFor(ControlRole role) => Buttons.FirstOrDefault(b => b.Role == role);

    /// <summary>
    /// Show or hide the set's touch pads. A hidden pad neither draws nor takes the pointer; its
    /// keys still drive the rider (<see cref="PlayerInput"/> reads the keyboard itself), and
    /// whatever else the set carries, such as the speed read-out, stays.
    /// </summary>
    public void ShowPads(bool shown)
    {
        foreach (var b in Buttons)
        {
            b.SceneObject.SetActive(shown);
        }
    }

    /// <summary>A button of that role is held with the pointer while the set is shown.</summary>
    public bool IsHeld(ControlRole role)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return false;
        }
        foreach (var b in Buttons)
        {
            if (b.Role == role && b.IsActiveAndEnabled && b.PointerHeld)
            {
                return true;
            }
        }
        return false;
    }
}
