namespace Engine;

/// <summary>Where a contact is in its life, as a step reports it.</summary>
internal enum ContactPhase : byte
{
    /// <summary>The two sides began to touch in this step.</summary>
    Enter,

    /// <summary>They touched in the step before and still do.</summary>
    Stay,

    /// <summary>They touched in the step before and no longer do (or a side left the world).</summary>
    Exit,
}

/// <summary>The contact calls a component can answer, one bit each (a type's overrides as a mask).</summary>
[Flags]
internal enum ContactCalls
{
    None = 0,
    TriggerEnter = 1 << 0,
    TriggerStay = 1 << 1,
    TriggerExit = 1 << 2,
    CollisionEnter = 1 << 3,
    CollisionExit = 1 << 4,
}
