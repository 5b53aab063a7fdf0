using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>
/// One frame of walking a chain of marks through a rigid body, shared by boarding and alighting
/// passengers. Marks are read anew every frame, so marks that move with the car stay valid.
/// </summary>
internal static class MarkWalk
{
    /// <summary>
    /// Advances the walk; returns false once no mark remains (the velocity is then zero).
    /// A mark closer than 0.1 is passed this frame and the body keeps its current velocity.
    /// </summary>
    public static bool Step(Transform walker, IReadOnlyList<Transform> marks, float speed, ref int curWaypoint, ref Vector3 target, ref Vector3 moveDirection, ref Vector3 velocity)
    {
        var body = walker.Object.Get<RigidBody>();
        bool walking;
        if (curWaypoint < marks.Count)
        {
            target = marks[curWaypoint].Position;
            moveDirection = target - walker.Position;
            velocity = body?.Velocity ?? Vector3.Zero;
            if (moveDirection.Length() < 0.1f)
            {
                curWaypoint++;
            }
            else
            {
                velocity = Vector3.Normalize(moveDirection) * speed;
            }

            walking = true;
        }
        else
        {
            velocity = Vector3.Zero;
            walking = false;
        }

        body!.Velocity = velocity;
        Face(walker, target);
        return walking;
    }

    /// <summary>Turns a person upright towards a point (only about the vertical axis).</summary>
    public static void Face(Transform person, Vector3 point)
    {
        var flat = new Vector3(point.X, person.Position.Y, point.Z);
        person.LookAt(flat);
    }
}
