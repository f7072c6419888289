using System.Numerics;
using Engine;
using Game.Tests.Level;
using OrvoWorks.Automation;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Shift;

/// <summary>The real gameplay scene with a scripted rider plugged into the player's controls.</summary>
public abstract class ShiftTestBase : LevelTestBase
{
    protected static Task_Manager TM => Task_Manager.instance ?? throw new InvalidOperationException("no shift manager");

    protected static Player_Switch Switch => Parts.Switch;

    protected static GameplayHudParts Hud => Parts.Hud;

    protected static GamePlayWorldParts Parts { get; private set; } = null!;

    protected ScriptedRider Bot { get; private set; } = null!;

    protected static Transform Walker => Parts.Rig.Walker.Root.Transform;

    protected static Transform BikeTransform => Parts.Rig.Bike.Root.Transform;

    /// <summary>Play <paramref name="day"/> and plug a scripted rider in.</summary>
    protected void Start(int day)
    {
        Play(day);
        Parts = SceneObject.FindObjectOfType<GamePlayWorldLink>()!.Parts!;
        Bot = new SceneObject("Scripted Rider").AddComponent<ScriptedRider>(r =>
        {
            r.Bike = Parts.Rig.Bike.Controller;
            r.Walker = Parts.Rig.Walker.Motor;
            r.Controls = Parts.Rig.Input;
            r.Roads = Parts.City.Roads;
        });
        Host.Step();
    }

    protected static Button ButtonOf(SceneObject? o) => o!.GetComponent<Button>()!;

    protected void WalkTo(Vector3 target, float seconds = 60f)
    {
        Bot.WalkTo(target);
        Assert.True(Host.RunUntil(() => Bot.Arrived, seconds), $"the rider did not walk to {target}: at {Walker.Position}, stuck {Bot.StuckCount} times");
    }

    protected void RideTo(Vector3 target, float seconds = 120f)
    {
        Bot.RideTo(target);
        Assert.True(Host.RunUntil(() => Bot.Arrived, seconds), $"the bike did not reach {target}: at {BikeTransform.Position}, stuck {Bot.StuckCount} times");
    }

    protected static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>Just beside the bike: inside the volume that offers the get-on button.</summary>
    protected static Vector3 BesideTheBike => BikeTransform.Position + BikeTransform.Right * 1.6f;

    /// <summary>Puts <paramref name="t"/> at <paramref name="to"/> and runs a few frames so the volumes notice.</summary>
    protected void Teleport(Transform t, Vector3 to, int frames = 3)
    {
        t.Position = to;
        Host.Step(frames);
    }
}
