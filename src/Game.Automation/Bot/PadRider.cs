using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Automation;

/// <summary>
/// Plays a scripted rider's controls through the pad instead of plugging them into the player's
/// input: each frame it moves a pad's left stick and triggers as far as the rider wants to steer,
/// walk, open the throttle and brake, and hands that reading to the host, which feeds it to the
/// engine as a window host feeds a real pad. What the bike gets has passed the same dead zones
/// and the same player input as a person's thumbs. Leave the rider's own <c>Controls</c> empty.
/// </summary>
public sealed class PadRider : Component
{
    /// <summary>The scripted rider whose controls are played.</summary>
    public IBikeInput? Bike;

    public IWalkInput? Walk;

    /// <summary>Whether the rider is on the bike (the stick steers) or on foot (it walks and turns).</summary>
    public Func<bool>? Riding;

    /// <summary>Where the reading goes: the host's pad.</summary>
    public Action<PadState>? Send;

    /// <summary>Frames the stick was sent part way for steering, neither at rest nor full: the steering was analogue.</summary>
    public int PartialSteers { get; private set; }

    /// <summary>Frames the stick was sent all the way for steering.</summary>
    public int FullSteers { get; private set; }

    /// <summary>The reading sent last.</summary>
    public PadState Last { get; private set; }

    protected override void OnEnable() => Send?.Invoke(new PadState { Connected = true });

    // After the rider has decided this frame; the host's next reading carries it, as a pad's would.
    protected override void LateUpdate()
    {
        var pad = new PadState { Connected = true };
        if (Riding?.Invoke() ?? true)
        {
            var steer = Bike?.Steer ?? 0f;
            pad.LeftStick = StickFor(new Vector2(steer, 0f));
            pad.RightTrigger = TriggerFor(Bike?.Throttle ?? 0f);
            pad.LeftTrigger = TriggerFor(Bike?.Brake ?? 0f);
            var size = MathF.Abs(steer);
            if (size >= 0.999f)
            {
                FullSteers++;
            }
            else if (size > 0.02f)
            {
                PartialSteers++;
            }
        }
        else if (Walk is not null)
        {
            pad.LeftStick = StickFor(new Vector2(Walk.Turn, Walk.Forward));
            pad.SetButton(ControlBindings.PadOf(GameAction.Run), Walk.Run);
        }
        Last = pad;
        Send?.Invoke(pad);
    }

    /// <summary>The raw deflection that reads as <paramref name="wanted"/> once the dead zone is taken off.</summary>
    public static Vector2 StickFor(Vector2 wanted)
    {
        var length = wanted.Length();
        if (length < 1e-4f)
        {
            return Vector2.Zero;
        }
        var size = MathF.Min(1f, length);
        return wanted / length * (InputState.StickDeadZone + size * (1f - InputState.StickDeadZone));
    }

    public static float TriggerFor(float wanted) =>
        wanted <= 0f ? 0f : InputState.TriggerDeadZone + MathF.Min(1f, wanted) * (1f - InputState.TriggerDeadZone);
}
