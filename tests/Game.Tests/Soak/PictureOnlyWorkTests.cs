using Engine;
using Game.Tests.Gameplay;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Soak;

/// <summary>
/// Work done only for the picture (turning wheels, swinging limbs, hiding the blocks the camera
/// cannot see) is left out when nothing is drawn, and done when a host draws frames.
/// </summary>
public sealed class PictureOnlyWorkTests : GameplayTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wheels_limbs_and_hidden_blocks_move_only_when_frames_are_drawn(bool drawn)
    {
        Host.RendersFrames = drawn;
        var sandbox = LoadSandbox();
        Host.RunFor(1f);
        var car = sandbox.Traffic.Cars.First(c => c.Speed > 1f);
        var walker = sandbox.Traffic.Pedestrians.First(p => !p.Waiting);
        var wheel = car.Body!.FrontLeftWheel!.Transform.LocalRotation;
        var leg = walker.LeftLeg!.LocalRotation;
        var carAt = car.Transform.Position;
        var walkerAt = walker.Transform.Position;

        Host.RunFor(1f);

        // Either way the traffic drives and walks on.
        Assert.NotEqual(carAt, car.Transform.Position);
        Assert.NotEqual(walkerAt, walker.Transform.Position);
        Assert.Equal(drawn, wheel != car.Body.FrontLeftWheel.Transform.LocalRotation);
        Assert.Equal(drawn, leg != walker.LeftLeg.LocalRotation);
        Assert.Equal(drawn, sandbox.City.GetComponent<CityVisibility>()!.HiddenBlocks > 0);
    }
}
