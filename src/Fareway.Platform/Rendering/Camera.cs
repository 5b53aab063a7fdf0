using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Rendering;

/// <summary>
/// A view into the scene from its object's position, looking along the object's forward axis (+Z) with
/// the object's up. The live camera with the highest <see cref="Depth"/> draws the scene
/// (<see cref="RenderScene.MainCamera"/>); sounds are heard from it.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.3f;

    public float FarPlane { get; set; } = 1000f;

    /// <summary>Among live cameras, the highest draws; ties go to the one enabled first.</summary>
    public float Depth { get; set; }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            return Matrix4x4.CreateLookAt(position, position + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.DegToRad, MathF.Max(aspect, 1e-4f), MathF.Max(NearPlane, 1e-4f), MathF.Max(FarPlane, NearPlane + 1e-3f));

    /// <summary>
    /// Where a world point appears on a screen of <paramref name="screenSize"/> pixels (origin top-left).
    /// <paramref name="inFront"/> is false for points behind the camera.
    /// </summary>
    public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize, out bool inFront)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(screenSize.X / MathF.Max(screenSize.Y, 1)));
        inFront = clip.W > 1e-6f;
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector2((clip.X / w + 1) * 0.5f * screenSize.X, (1 - clip.Y / w) * 0.5f * screenSize.Y);
    }

    /// <summary>The ray from the camera through a screen point: its origin and unit direction in the world.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var aspect = screenSize.X / MathF.Max(screenSize.Y, 1);
        var ndcX = screen.X / MathF.Max(screenSize.X, 1) * 2 - 1;
        var ndcY = 1 - screen.Y / MathF.Max(screenSize.Y, 1) * 2;
        var tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.DegToRad * 0.5f);
        // The camera's right hand is local -X; screen x grows to the right.
        var local = new Vector3(-ndcX * tanHalf * aspect, ndcY * tanHalf, 1);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    protected override void OnEnabled() => World.GetSystem<RenderScene>().AddCamera(this);

    protected override void OnDisabled() => World.GetSystem<RenderScene>().RemoveCamera(this);
}
