using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The policeman from shapes: legs and arms on hinges (so clips can swing them), a jacket with a
/// reflective band, a helmet, and a ticket tablet in the right hand (hidden until a ticket is
/// written). The walking rider is a dynamic body with a sphere collider, tag "Player", and an
/// animator with idle, walk, run and ticket-writing states.
/// </summary>
public static class CharacterModel
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string RunState = "Run";
    public const string ChallanState = "Challan";

    private static readonly Color Skin = Color.FromHex("#C99A78");
    private static readonly Color Rubber = Color.FromHex("#111216");
    private static readonly Color Reflective = Color.FromHex("#DADFE6");

    /// <summary>The walking rider under its own root object "Player".</summary>
    public static CharacterParts BuildWalker(string name = "Player", BikeLook? look = null, Transform? parent = null)
    {
        look ??= new BikeLook();
        var root = new SceneObject(name, parent) { Tag = "Player" };
        root.AddComponent<Rigidbody>();
        root.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.4f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        var model = new SceneObject("Model", root.Transform);
        var (_, rightArm) = Body(model.Transform, look);
        var tablet = new SceneObject("Challan Tablet", rightArm);
        tablet.Transform.LocalPosition = new Vector3(0.02f, -0.6f, 0.14f);
        BikeModel.Part(tablet.Transform, "Slate", Shape.Cube, Vector3.Zero, new Vector3(0.24f, 0.03f, 0.32f), Color.FromHex("#1E2430"));
        var screen = BikeModel.Part(tablet.Transform, "Screen", Shape.Cube, new Vector3(0f, 0.017f, 0f), new Vector3(0.2f, 0.01f, 0.26f), Color.FromHex("#9FD3FF"));
        screen.Unlit = true;
        tablet.SetActive(false);

        var motor = root.AddComponent<ThirdPersonController>();
        var animation = root.AddComponent<Animator>(a => a.Controller = Controller());
        var animator = root.AddComponent<ThirdPersonAnimator>(a =>
        {
            a.Animator = animation;
            a.Motor = motor;
        });
        return new CharacterParts(root, motor, animator, animation, tablet);
    }

    /// <summary>The rider seated on a bike (legs to the pegs, hands on the bar), as the child "Rider".</summary>
    public static SceneObject BuildSeated(Transform bike, BikeLook? look = null)
    {
        look ??= new BikeLook();
        var rider = new SceneObject("Rider", bike);
        rider.Transform.LocalPosition = new Vector3(0f, -0.02f, -0.34f);
        var (leftArm, rightArm) = Body(rider.Transform, look);
        rider.Transform.Find("Left Leg")!.LocalRotation = MathUtil.Euler(-62f, -8f, 0f);
        rider.Transform.Find("Right Leg")!.LocalRotation = MathUtil.Euler(-62f, 8f, 0f);
        leftArm.LocalRotation = MathUtil.Euler(-62f, 12f, 0f);
        rightArm.LocalRotation = MathUtil.Euler(-62f, -12f, 0f);
        rider.Transform.Find("Upper Body")!.LocalRotation = MathUtil.Euler(14f, 0f, 0f);
        return rider;
    }

    /// <summary>The animation controller of the walking rider: idle, walk, run and the ticket clip.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController(IdleState)
            .State(IdleState, Idle())
            .State(WalkState, Gait("Walk", 1.0f, 24f, 20f, 0f))
            .State(RunState, Gait("Run", 0.62f, 46f, 40f, 9f))
            .State(ChallanState, Writing(), next: IdleState);
        c.OnTrigger(AnimatorParameters.Challan_, ChallanState)
            .OnBool(AnimatorParameters.IsSprinting, true, RunState, from: WalkState)
            .OnBool(AnimatorParameters.IsSprinting, true, RunState, from: IdleState)
            .OnBool(AnimatorParameters.IsMoving, true, WalkState, from: IdleState)
            .OnBool(AnimatorParameters.IsSprinting, false, WalkState, from: RunState)
            .OnBool(AnimatorParameters.IsMoving, false, IdleState, from: WalkState)
            .OnBool(AnimatorParameters.IsMoving, false, IdleState, from: RunState);
        return c;
    }

    private static AnimationClip Idle() =>
        new AnimationClip("Idle", 3f, loop: true) { Ease = Ease.InOut }
            .Rotation("Model/Left Leg", (0f, Vector3.Zero))
            .Rotation("Model/Right Leg", (0f, Vector3.Zero))
            .Rotation("Model/Upper Body/Left Arm", (0f, new Vector3(0f, 0f, -3f)), (1.5f, new Vector3(2f, 0f, -5f)), (3f, new Vector3(0f, 0f, -3f)))
            .Rotation("Model/Upper Body/Right Arm", (0f, new Vector3(0f, 0f, 3f)), (1.5f, new Vector3(2f, 0f, 5f)), (3f, new Vector3(0f, 0f, 3f)))
            .Rotation("Model/Upper Body", (0f, Vector3.Zero), (1.5f, new Vector3(1.5f, 0f, 0f)), (3f, Vector3.Zero));

    /// <summary>A walking or running cycle: legs and arms swing against each other, the body leans in.</summary>
    private static AnimationClip Gait(string name, float period, float legSwing, float armSwing, float lean)
    {
        var clip = new AnimationClip(name, period, loop: true);
        var legL = new List<(float, Vector3)>();
        var legR = new List<(float, Vector3)>();
        var armL = new List<(float, Vector3)>();
        var armR = new List<(float, Vector3)>();
        const int keys = 8;
        for (var i = 0; i <= keys; i++)
        {
            var t = period * i / keys;
            var s = MathF.Sin(MathF.Tau * i / keys);
            legL.Add((t, new Vector3(s * legSwing, 0f, 0f)));
            legR.Add((t, new Vector3(-s * legSwing, 0f, 0f)));
            armL.Add((t, new Vector3(-s * armSwing, 0f, -4f)));
            armR.Add((t, new Vector3(s * armSwing, 0f, 4f)));
        }
        return clip.Rotation("Model/Left Leg", legL.ToArray())
            .Rotation("Model/Right Leg", legR.ToArray())
            .Rotation("Model/Upper Body/Left Arm", armL.ToArray())
            .Rotation("Model/Upper Body/Right Arm", armR.ToArray())
            .Rotation("Model/Upper Body", (0f, new Vector3(lean, 0f, 0f)));
    }

    /// <summary>Seconds of the ticket-writing clip.</summary>
    public const float ChallanSeconds = 2.5f;

    /// <summary>
    /// Writing a ticket: the right hand raises the tablet and tips its screen up, the left hand
    /// writes on it in short strokes, then both come down. Its first frame freezes the rider and
    /// shows the tablet; its last one reports the written ticket.
    /// </summary>
    private static AnimationClip Writing()
    {
        const float raised = 0.5f;
        const float lowering = ChallanSeconds - 0.5f;
        var hold = new Vector3(-68f, -18f, 0f);
        var tabletDown = Vector3.Zero;
        // Screen turned towards the rider's eyes while held up.
        var tabletUp = new Vector3(58f, 0f, -12f);
        return new AnimationClip(ChallanState, ChallanSeconds) { Ease = Ease.InOut }
            .Rotation("Model/Left Leg", (0f, Vector3.Zero))
            .Rotation("Model/Right Leg", (0f, Vector3.Zero))
            .Rotation("Model/Upper Body/Right Arm", (0f, Vector3.Zero), (raised, hold), (lowering, hold), (ChallanSeconds, Vector3.Zero))
            .Rotation("Model/Upper Body/Right Arm/Challan Tablet", (0f, tabletDown), (raised, tabletUp), (lowering, tabletUp), (ChallanSeconds, tabletDown))
            .Rotation("Model/Upper Body/Left Arm", (0f, Vector3.Zero), (raised, new Vector3(-60f, 22f, 0f)), (0.8f, new Vector3(-56f, 30f, 0f)),
                (1.1f, new Vector3(-62f, 18f, 0f)), (1.4f, new Vector3(-56f, 30f, 0f)), (1.7f, new Vector3(-62f, 20f, 0f)), (lowering, new Vector3(-58f, 26f, 0f)),
                (ChallanSeconds, Vector3.Zero))
            .Rotation("Model/Upper Body", (0f, Vector3.Zero), (raised, new Vector3(8f, 0f, 0f)), (lowering, new Vector3(8f, 0f, 0f)), (ChallanSeconds, Vector3.Zero))
            .Event(0f, nameof(Challan.StartChallan_))
            .Event(ChallanSeconds, nameof(Challan.Challan_));
    }

    /// <summary>The shapes of the body under <paramref name="parent"/>; returns the arm hinges.</summary>
    private static (Transform Left, Transform Right) Body(Transform parent, BikeLook look)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = Hinge(parent, side < 0 ? "Left Leg" : "Right Leg", new Vector3(side * 0.12f, 0.95f, 0f));
            BikeModel.Part(leg, "Leg", Shape.Cube, new Vector3(0f, -0.43f, 0f), new Vector3(0.17f, 0.86f, 0.19f), look.Trousers);
            BikeModel.Part(leg, "Boot", Shape.Cube, new Vector3(0f, -0.88f, 0.05f), new Vector3(0.16f, 0.14f, 0.3f), Rubber);
        }
        var upper = Hinge(parent, "Upper Body", new Vector3(0f, 0.95f, 0f));
        var u = upper;
        BikeModel.Part(u, "Torso", Shape.Cube, new Vector3(0f, 0.32f, 0f), new Vector3(0.46f, 0.62f, 0.27f), look.Jacket);
        BikeModel.Part(u, "Band", Shape.Cube, new Vector3(0f, 0.22f, 0f), new Vector3(0.47f, 0.07f, 0.28f), Reflective);
        BikeModel.Part(u, "Belt", Shape.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(0.47f, 0.08f, 0.28f), Rubber);
        BikeModel.Part(u, "Head", Shape.Sphere, new Vector3(0f, 0.76f, 0.02f), new Vector3(0.23f, 0.26f, 0.25f), Skin);
        BikeModel.Part(u, "Helmet", Shape.Sphere, new Vector3(0f, 0.83f, 0f), new Vector3(0.3f, 0.27f, 0.32f), look.Helmet);
        BikeModel.Part(u, "Helmet Stripe", Shape.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(0.05f, 0.12f, 0.31f), look.Stripe);
        Transform? left = null, right = null;
        foreach (var side in new[] { -1f, 1f })
        {
            // Arms hang from the shoulders of the upper body, so a lean carries them along.
            var arm = Hinge(upper, side < 0 ? "Left Arm" : "Right Arm", new Vector3(side * 0.3f, 0.55f, 0f));
            BikeModel.Part(arm, "Sleeve", Shape.Cube, new Vector3(0f, -0.29f, 0f), new Vector3(0.12f, 0.6f, 0.13f), look.Jacket);
            BikeModel.Part(arm, "Glove", Shape.Sphere, new Vector3(0f, -0.62f, 0f), new Vector3(0.11f, 0.12f, 0.12f), Rubber);
            if (side < 0)
            {
                left = arm;
            }
            else
            {
                right = arm;
            }
        }
        return (left!, right!);
    }

    private static Transform Hinge(Transform parent, string name, Vector3 position)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        return o.Transform;
    }
}
