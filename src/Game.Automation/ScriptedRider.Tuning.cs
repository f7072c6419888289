using System.Numerics;

namespace OrvoWorks.Automation;

/// <summary>The scripted rider's tuning numbers, in metres, metres a second, seconds and degrees.</summary>
public sealed partial class ScriptedRider
{
    // ---- tuning: riding ------------------------------------------------------------------------

    /// <summary>A route point counts as reached this near, metres, plus some for each metre a second.</summary>
    private const float RideReachRadius = 6f;
    private const float RideReachPerSpeed = 0.15f;
    /// <summary>Below this speed, metres a second, the bike stands: at the end of the route it has arrived.</summary>
    private const float ArrivedSpeed = 0.5f;
    /// <summary>It steers for the route this far ahead, metres, plus some for each metre a second.</summary>
    private const float AimAhead = 5f;
    private const float AimAheadPerSpeed = 0.45f;
    /// <summary>Degrees off its aim at which it steers full lock.</summary>
    private const float FullSteerAngle = 22f;
    /// <summary>It looks this far ahead for bends, metres, plus some for each metre a second.</summary>
    private const float BendLookAhead = 18f;
    private const float BendLookAheadPerSpeed = 1.2f;
    /// <summary>Bends, degrees, and the speeds it takes them at, metres a second.</summary>
    private const float TurnRoundBend = 120f;
    private const float SharpBend = 50f;
    private const float SharpBendSpeed = 8f;
    private const float GentleBend = 25f;
    private const float GentleBendSpeed = 13f;
    /// <summary>Aiming this far off its facing, degrees, it slows to <see cref="OffCourseSpeed"/>; facing away, to <see cref="TurnRoundSpeed"/>.</summary>
    private const float OffCourseAngle = 35f;
    private const float OffCourseSpeed = 6f;
    private const float FacingAwayAngle = 90f;
    /// <summary>
    /// Metres a second for turning round: at walking pace the bike turns within its lane and the
    /// next, at 6 m/s it needs some 7 m and swings off the road onto the pavement, into the walkers there.
    /// </summary>
    private const float TurnRoundSpeed = 3f;
    /// <summary>It slows for the end of the route as braking this hard, metres a second squared, would, to stop this short of it, a little faster still.</summary>
    private const float StopDeceleration = 6f;
    private const float StopShort = 2f;
    private const float StopCreepSpeed = 1f;
    /// <summary>It keeps this far behind what moves ahead, metres, closing up at this speed for each metre more.</summary>
    private const float KeepBack = 3.5f;
    private const float ClosingSpeedPerMetre = 0.9f;
    /// <summary>It rides no faster than this much below or above the speed it wants before it opens up or brakes, metres a second.</summary>
    private const float SpeedSlackBelow = 0.5f;
    private const float SpeedSlackAbove = 1.5f;
    /// <summary>Full throttle or brake this far from the speed it wants, metres a second; never less than the least.</summary>
    private const float ThrottleSpan = 4f;
    private const float MinThrottle = 0.3f;
    private const float BrakeSpan = 6f;
    private const float MinBrake = 0.2f;

    // ---- tuning: stuck, backing out, holding ---------------------------------------------------

    /// <summary>Below this speed, metres a second, the bike counts as standing still.</summary>
    private const float StillSpeed = 0.6f;
    /// <summary>Wanting more than this speed, metres a second, and standing, it is stuck.</summary>
    private const float WantsToGoSpeed = 2f;
    /// <summary>Seconds stuck before it backs out.</summary>
    private const float StuckLimit = 2.5f;
    /// <summary>Seconds it backs out; longer from a car it is deadlocked with, which it then holds for.</summary>
    private const float BackOutSeconds = 1.2f;
    private const float DeadlockBackOutSeconds = 2f;
    private const float HoldSeconds = 4f;
    /// <summary>A car that has stood this long, seconds, this near ahead, metres, will not move for the bike.</summary>
    private const float DeadlockStillSeconds = 4f;
    private const float DeadlockWithin = 5f;
    /// <summary>Stuck this often on the way to a place, it plans the way anew.</summary>
    private const int ReplanAfterStuck = 3;

    // ---- tuning: passing -----------------------------------------------------------------------

    /// <summary>A car that has stood this long, seconds, counts as standing in the way.</summary>
    private const float StandingCarSeconds = 1f;
    /// <summary>It passes a standing car only from this near, metres, and while slower than this, metres a second.</summary>
    private const float PassWithin = 12f;
    private const float QueuingSpeed = 3f;
    /// <summary>The least and most it swings out beside the route, metres, and the room it keeps from the car's corners.</summary>
    private const float PassOffset = 2.8f;
    private const float PassMaxOffset = 6f;
    private const float PassClearance = 1.3f;
    /// <summary>Metres of clear way it needs on the side it passes, and how far it looks there.</summary>
    private const float PassRoomNeeded = 4f;
    private const float PassLookRange = 20f;
    /// <summary>The pass ends once the car is this far behind, metres, or after this many seconds.</summary>
    private const float PassLength = 3f;
    private const float PassTimeout = 8f;
    private const float PassSpeed = 7f;

    // ---- tuning: giving way --------------------------------------------------------------------

    /// <summary>Seconds a car must have waited for the standing bike before the bike gets out of its way.</summary>
    private const float GiveWayAfter = 3f;
    /// <summary>Seconds the bike may take to get out of a car's way, and then wait for it to go.</summary>
    private const float GiveWayTimeout = 6f;
    private const float LetPassTimeout = 8f;
    /// <summary>Slower than this, metres a second, the bike stands (and a car may wait for it).</summary>
    private const float BikeStandingSpeed = 1f;
    /// <summary>Slower than this, metres a second, a car it stands aside for is still waiting.</summary>
    private const float CarWaitingSpeed = 1f;
    /// <summary>Metres round the bike it looks for a car waiting for it.</summary>
    private const float WaitingCarRange = 12f;
    /// <summary>The place out of the way is reached this near, metres.</summary>
    private const float GiveWayReached = 0.8f;
    /// <summary>It creeps forward to that place with this throttle while slower than this, metres a second; it backs to one with this brake.</summary>
    private const float GiveWayCreepSpeed = 2.5f;
    private const float GiveWayThrottle = 0.4f;
    private const float GiveWayReverseBrake = 0.6f;
    /// <summary>Faster than this, metres a second, either way, the bike rolls.</summary>
    private const float RollingSpeed = 0.3f;
    /// <summary>
    /// The way a standing driver watches: from this share of its car's half length ahead of the
    /// car's centre to this far past its front, metres, in points this far apart.
    /// </summary>
    private const float DriverLookFromHalfLength = 0.5f;
    private const float DriverLookFromStandstill = 10f;
    private const float DriverLookStep = 1f;
    /// <summary>The bike's room as the drivers count it when they watch it for none of their own, the margin they add, and some more, metres.</summary>
    private const float BikeRoom = 1.1f;
    private const float DriverMargin = 0.35f;
    private const float GiveWayExtraRoom = 0.5f;
    /// <summary>The ray to a place out of the way starts this far out from the bike and reaches this far past the place, metres.</summary>
    private const float GiveWayRayStart = 1.2f;
    private const float GiveWayRayBeyond = 0.8f;

    /// <summary>How far off, metres, and which ways off its facing, degrees, the bike looks for a place out of a car's way: ahead and behind first (it rides and backs more easily than it turns).</summary>
    private static readonly float[] GiveWayDistances = [2f, 3.5f, 5f, 7f];
    private static readonly float[] GiveWayBearings = [0f, 180f, 30f, -30f, 150f, -150f, 60f, -60f, 120f, -120f, 90f, -90f];

    // ---- tuning: what the bike sees ------------------------------------------------------------

    /// <summary>Its rays start this high, metres, and, ahead, this far in front of its centre.</summary>
    private const float RayHeight = 0.8f;
    private const float NoseLength = 1.3f;
    /// <summary>How far ahead it looks for what moves, metres, along rays this far to either side.</summary>
    private const float LookAheadRange = 45f;
    private static readonly float[] AheadRays = [0f, -0.55f, 0.55f];
    /// <summary>Half the bike's width, metres: rays to the side start just outside it.</summary>
    private const float BikeHalfWidth = 0.6f;
    /// <summary>A car's half size when it has no body to ask, metres.</summary>
    private static readonly Vector3 DefaultCarHalfSize = new(0.9f, 0.75f, 2.2f);
    private static readonly (float X, float Z)[] Corners = [(1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f)];

    // ---- tuning: walking -----------------------------------------------------------------------

    /// <summary>A route point counts as reached this near on foot, metres.</summary>
    private const float WalkReachRadius = 1.2f;
    /// <summary>Something this near ahead, metres, blocks the walker.</summary>
    private const float BlockedWithin = 1.3f;
    /// <summary>This near the point, metres, he walks straight for it whatever stands about.</summary>
    private const float NearPoint = 1.5f;
    /// <summary>Degrees to either side he compares to choose the side to go round on.</summary>
    private const float LookAsideAngle = 50f;
    /// <summary>Going round, he tries ways this many degrees apart, up to this many, turning from the target's way.</summary>
    private const float RoundStepAngle = 22.5f;
    private const int RoundSteps = 8;
    /// <summary>Room the walker looks for when he goes round something, metres.</summary>
    private const float RoundRoom = 2f;
    /// <summary>Seconds a way round something is remembered.</summary>
    private const float RoundMemory = 3f;
    /// <summary>Degrees off his aim at which he turns at full rate; more than this off he walks on, more still he turns nearly on the spot.</summary>
    private const float FullTurnAngle = 25f;
    private const float WalkOnAngle = 45f;
    private const float TurnOnTheSpotForward = 0.15f;
    /// <summary>He runs while more than this far from the end, metres, and this near his aim, degrees.</summary>
    private const float RunFartherThan = 10f;
    private const float RunWithinAngle = 20f;
    /// <summary>Walking (forward and speed above these) yet covering under this share of his speed's way, he is stuck.</summary>
    private const float WalkingForward = 0.4f;
    private const float WalkingSpeed = 0.4f;
    private const float StuckProgress = 0.3f;
    /// <summary>Seconds stuck before he turns aside, for how long, and how hard.</summary>
    private const float WalkStuckLimit = 1.5f;
    private const float TurnAsideSeconds = 1.6f;
    private const float TurnAsideTurn = 0.6f;
    /// <summary>His rays start at chest height, just outside his body, and reach this far, metres.</summary>
    private const float ChestHeight = 0.9f;
    private const float BodyRadius = 0.45f;
    private const float WalkLookRange = 6f;
    /// <summary>Half the strip that must be clear to walk straight on, and how far ahead, metres.</summary>
    private const float HalfWalkWidth = 0.4f;
    private const float WayClearLength = 3f;

    // ---- tuning: route geometry ----------------------------------------------------------------

    private const float MinLengthSquared = 1e-6f;
    private const float MinSegmentLength = 1e-5f;
    /// <summary>Route pieces shorter than this, metres, give no heading for bends.</summary>
    private const float BendMinSegment = 0.5f;
}
