/*
 * Checks where WorldToScreenPoint puts points on a screen whose centre is (640, 360). X grows to
 * the right, Y grows downwards and Z is the depth along the camera's forward direction. One test
 * uses a new camera looking along +Z, the other a turned one.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Runtime")]
public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]   // straight ahead: the centre
    [InlineData(3f, 0f, 10f, 1f, 0f)]       // to the camera's right: right half (sign only)
    [InlineData(-3f, 0f, 10f, -1f, 0f)]     // to its left: left half
    [InlineData(0f, 3f, 10f, 0f, -1f)]      // above: upper half
    public void What_lies_to_the_camera_s_right_shows_on_the_right_of_the_screen(float x, float y, float z, float sx, float sy)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // Each row lies 10 in front of the unturned camera, so the depth is 10 even for points off
        // to the side.
        Assert.Equal(10f, p.Z, 3);
        // An sx of 640 marks the row with exact coordinates; in the others sx and sy give only the
        // side of the centre, 0 meaning on it.
        if (sx == 640f)
        {
            Assert.Equal(640f, p.X, 1);
            Assert.Equal(360f, p.Y, 1);
            return;
        }
        Assert.Equal(MathF.Sign(sx), MathF.Sign(p.X - 640f));
        Assert.Equal(MathF.Sign(sy), MathF.Sign(p.Y - 360f));
    }

    [Fact]
    public void A_turned_camera_sees_its_own_right_on_the_right_and_behind_has_negative_depth()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Rotation = MathUtil.Euler(0, 90, 0); // looking along +X; its right is -Z
        // Built from the camera's own axes, so the check holds whatever the rotation.
        var right = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Right * 2);
        Assert.True(right.X > 640f);
        var behind = cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward * 5);
        Assert.True(behind.Z < 0f);
    }
}
