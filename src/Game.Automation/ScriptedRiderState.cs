namespace OrvoWorks.Automation;

/// <summary>What the scripted rider is doing; each state has one step method in <see cref="ScriptedRider"/>.</summary>
public enum ScriptedRiderState
{
    /// <summary>No route: the controls are let go.</summary>
    Idle,

    /// <summary>On the bike along the route, slowing for bends and for what moves ahead.</summary>
    Riding,

    /// <summary>Riding beside the route round a car that stood in the bike's way, until the car is behind.</summary>
    Passing,

    /// <summary>Stuck on the bike: reversing a moment, steered the other way.</summary>
    BackingOut,

    /// <summary>Backed off from a car that waited for the bike: standing until it has gone.</summary>
    Holding,

    /// <summary>Riding to a place out of the way of a car that waits for the standing bike.</summary>
    GivingWay,

    /// <summary>Out of that car's way: standing until it has gone.</summary>
    LettingPass,

    /// <summary>On foot along the route, straight for the next point.</summary>
    Walking,

    /// <summary>On foot round something in the way, on one side, until the way to the point is clear.</summary>
    GoingRound,

    /// <summary>Stuck on foot: walking on a moment, turning hard to one side.</summary>
    TurningAside,

    /// <summary>At the end of the route, the controls let go.</summary>
    Arrived,
}
