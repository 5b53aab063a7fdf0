using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>
/// When a car counts as in a pick-up or drop zone: when the centre of its body is inside the zone's volume,
/// not as soon as a corner of the car grazes the edge. The physics engine reports every touch of the zone;
/// this keeps, for one car, the zones its centre is in, so a zone is entered once, at the step in which the
/// centre crosses in, and can be entered again only after the centre has left it.
/// </summary>
internal sealed class ZoneCentreRule
{
    // A car touches one or two zones at a time; the list is made once and never grows in play.
    private readonly List<Collider> holding = new(4);

    /// <summary>
    /// Called for every touch of <paramref name="zone"/> by <paramref name="car"/>, at each physics step:
    /// true once, in the step at which the car's centre has come inside.
    /// </summary>
    public bool Entered(Collider zone, SceneObject car)
    {
        var inside = Contains(zone, Centre(car));
        var known = holding.IndexOf(zone);
        if (!inside)
        {
            if (known >= 0)
            {
                holding.RemoveAt(known);
            }

            return false;
        }

        if (known >= 0)
        {
            return false;
        }

        holding.RemoveAll(static z => z.Object.IsDestroyed);
        holding.Add(zone);
        return true;
    }

    /// <summary>The car stopped touching the zone.</summary>
    public void Left(Collider zone) => holding.Remove(zone);

    /// <summary>The middle of the car's body: the centre of its own collider, or its origin if it has none.</summary>
    public static Vector3 Centre(SceneObject car) =>
        car.Get<Collider>() is { } body ? car.Transform.TransformPoint(body.Center) : car.Transform.Position;

    /// <summary>Whether the world point lies inside the zone's volume (a box or a ball exactly, any other shape by its bounds).</summary>
    public static bool Contains(Collider zone, Vector3 point)
    {
        switch (zone)
        {
            case BoxCollider box:
            {
                var local = zone.Transform.InverseTransformPoint(point) - box.Center;
                var half = box.Size / 2;
                return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
            }

            case SphereCollider ball:
            {
                var local = zone.Transform.InverseTransformPoint(point) - ball.Center;
                return local.LengthSquared() <= ball.Radius * ball.Radius;
            }

            default:
            {
                var (min, max) = zone.Bounds;
                return point.X >= min.X && point.Y >= min.Y && point.Z >= min.Z && point.X <= max.X && point.Y <= max.Y && point.Z <= max.Z;
            }
        }
    }
}
