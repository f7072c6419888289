/*
 * Captures the main camera's view as plain records by walking the runtime's shape list once,
 * keeping the visible shapes and reading the camera's pose and lens values beside them.
 */
using System.Numerics;
using Engine;

namespace CityFrames;

/// <summary>What the main camera looks at in one frame: every shape that would be drawn, and the camera.</summary>
public sealed record SceneSnapshot(IReadOnlyList<ShapeSnapshot> Shapes, CameraSnapshot Camera, Engine.Color Background)
{
    public static SceneSnapshot? Take()
    {
        var runtime = EngineRuntime.Current;
        var camera = Engine.Camera.Main;
        // Null means there is no runtime or no main camera; an empty scene still gives a snapshot,
        // with an empty shape list.
        if (runtime is null || camera is null)
        {
            return null;
        }
        var shapes = new List<ShapeSnapshot>();
        foreach (var s in runtime.Render.Shapes)
        {
            // Nearly transparent shapes are dropped too: an alpha of 0.002 or less is left out.
            if (s.IsActiveAndEnabled && s.Color.A > 0.002f)
            {
                // The matrix is a value, so moving the object later does not change the snapshot.
                shapes.Add(new ShapeSnapshot(s.Shape, s.Transform.LocalToWorld, s.Color));
            }
        }
        var t = camera.Transform;
        return new SceneSnapshot(shapes, new CameraSnapshot(t.Position, t.Forward, t.Up, camera.FieldOfView, camera.NearClip, camera.FarClip), camera.Background);
    }
}

public readonly record struct ShapeSnapshot(Shape Shape, Matrix4x4 World, Engine.Color Color);

public readonly record struct CameraSnapshot(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far);
