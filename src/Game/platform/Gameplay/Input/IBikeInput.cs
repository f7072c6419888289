namespace OrvoWorks.Platform.Gameplay;

/// <summary>What rides the bike: the keyboard with the on-screen controls, or a scripted rider.</summary>
public interface IBikeInput
{
    /// <summary>0 to 1: how far the throttle is open.</summary>
    float Throttle { get; }

    /// <summary>0 to 1: how hard the brake is pulled; held at a standstill it backs the bike up slowly.</summary>
    float Brake { get; }

    /// <summary>-1 (left) to 1 (right).</summary>
    float Steer { get; }
}
