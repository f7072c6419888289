using System.Numerics;

namespace Engine;

/// <summary>A perspective camera looking along its object's forward (+Z) axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.1f;

    public float FarClip = 400f;

    public Color Background = new(0.53f, 0.72f, 0.9f);

    /// <summary>Among enabled cameras, the one with the highest depth draws the scene.</summary>
    public float Depth;

    /// <summary>The enabled camera with the highest depth, or null.</summary>
    public static Camera? Main => EngineRuntime.Require().Render.MainCamera;

    protected internal override void OnEnable() => SceneObject.Runtime.Render.Cameras.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Render.Cameras.Remove(this);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            // The world is left-handed (+X right, +Y up, +Z forward), so is the view.
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, Math.Max(0.01f, aspect), NearClip, FarClip);

    /// <summary>
    /// Where a world point appears on the screen, in pixels from the top left, and its depth in
    /// front of the camera (negative when behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rt = EngineRuntime.Require();
        float w = rt.ScreenWidth, h = rt.ScreenHeight;
        var view = ViewMatrix;
        var viewPos = Vector3.Transform(world, view);
        var depth = viewPos.Z; // the view looks down +Z
        var clip = Vector4.Transform(new Vector4(viewPos, 1f), ProjectionMatrix(w / h));
        if (MathF.Abs(clip.W) < 1e-6f)
        {
            return new Vector3(w / 2f, h / 2f, depth);
        }
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        if (depth < 0)
        {
            ndc = -ndc; // mirror points behind the camera so edge arrows point the right way
        }
        return new Vector3((ndc.X + 1f) * 0.5f * w, (1f - ndc.Y) * 0.5f * h, depth);
    }
}
