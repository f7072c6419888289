namespace OrvoWorks.Platform.Gameplay;

/// <summary>What walks the rider on foot: the keyboard with the on-screen controls, or a scripted rider.</summary>
public interface IWalkInput
{
    /// <summary>-1 to 1: walk back or forward.</summary>
    float Forward { get; }

    /// <summary>-1 (left) to 1 (right): turn.</summary>
    float Turn { get; }

    /// <summary>Run instead of walk.</summary>
    bool Run { get; }
}
