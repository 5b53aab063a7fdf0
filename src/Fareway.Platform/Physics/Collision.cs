using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Physics;

/// <summary>
/// What a behaviour learns when its object's collider starts touching another solid collider. A value, so
/// reporting a collision makes no garbage; a listener may keep it as long as it likes.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>This object's own collider that was touched.</summary>
    public Collider Collider { get; }

    /// <summary>The collider on the other side.</summary>
    public Collider Other { get; }

    public SceneObject OtherObject => Other.Object;

    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}
