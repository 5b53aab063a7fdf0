using System.Numerics;

namespace Fareway.Platform.Rendering;

/// <summary>
/// The six planes of a view volume, to skip what a camera cannot see. The test is conservative: a box is
/// out only when it lies wholly beyond one plane, so nothing that shows on screen is ever dropped.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane left;
    private readonly Plane right;
    private readonly Plane bottom;
    private readonly Plane top;
    private readonly Plane near;
    private readonly Plane far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <summary>The volume of a view times projection matrix (row vectors, depth from 0 to 1, as <see cref="Matrix4x4"/> builds them).</summary>
    public static Frustum Of(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Normal(w + x), Normal(w - x), Normal(w + y), Normal(w - y), Normal(z), Normal(w - z));
    }

    /// <summary>The volume <paramref name="camera"/> sees on a screen of <paramref name="aspect"/> (width over height) between the two distances.</summary>
    public static Frustum Of(Camera camera, float aspect, float nearDistance, float farDistance) =>
        Of(camera.ViewMatrix * Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * Core.MathUtil.DegToRad, aspect, nearDistance, farDistance));

    /// <summary>False only when the box from <paramref name="min"/> to <paramref name="max"/> lies wholly outside, further than <paramref name="margin"/> beyond a plane.</summary>
    public bool Touches(Vector3 min, Vector3 max, float margin = 0) =>
        Reaches(left, min, max, margin) && Reaches(right, min, max, margin) && Reaches(bottom, min, max, margin)
        && Reaches(top, min, max, margin) && Reaches(near, min, max, margin) && Reaches(far, min, max, margin);

    private static Plane Normal(Vector4 v)
    {
        var length = new Vector3(v.X, v.Y, v.Z).Length();
        return length > 1e-12f ? new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length) : new Plane(0, 0, 0, 1);
    }

    // The corner furthest along the plane's normal is the last to leave its inner side.
    private static bool Reaches(Plane plane, Vector3 min, Vector3 max, float margin)
    {
        var n = plane.Normal;
        var corner = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
        return Vector3.Dot(n, corner) + plane.D >= -margin;
    }
}
