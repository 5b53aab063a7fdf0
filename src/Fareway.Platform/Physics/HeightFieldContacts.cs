using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Fareway.Platform.Physics;

/// <summary>
/// Makes the contacts between terrain grounds and the bodies over them. The engine pairs a ground's
/// whole-terrain box with every body shape inside it; for each pair with an awake dynamic body this finds
/// the grid cells under the shape, skips those whose corners all lie below the shape's box, and tests the
/// rest triangle by triangle, each as a prism reaching a metre under its face so a body sunk into the
/// ground is still pushed out upwards. The contact normal is the face's own on steep faces and straight up
/// on gentle ones, so a body slides over the cells' shared edges and over small bumps instead of catching on
/// them, and only a steep face holds it back. The trees' trunks standing under the shape's box are upright
/// cylinders it meets as well. Other pairs go to the filter it wraps.
/// </summary>
internal sealed class HeightFieldContacts(JWorld engine, IBroadPhaseFilter inner) : IBroadPhaseFilter
{
    private const float PrismDepth = 1f;

    /// <summary>The up share of a face normal at 40 degrees of slope: flatter faces push straight up.</summary>
    private static readonly float SteepFaceY = MathF.Cos(40f * MathF.PI / 180f);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is HeightFieldProxy groundA)
        {
            Collide(groundA, proxyB);
            return false;
        }

        if (proxyB is HeightFieldProxy groundB)
        {
            Collide(groundB, proxyA);
            return false;
        }

        return inner.Filter(proxyA, proxyB);
    }

    private void Collide(HeightFieldProxy ground, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape shape || shape.RigidBody is not { MotionType: MotionType.Dynamic, IsActive: true } body
            || other is IColliderShape { Collider.IsTrigger: true })
        {
            return;
        }

        var box = shape.WorldBoundingBox;
        Vector3 min = box.Min;
        Vector3 max = box.Max;
        if (!ground.CellsUnder(min, max, out var c0, out var r0, out var c1, out var r1))
        {
            return;
        }

        var orientation = body.Orientation;
        var position = body.Position;
        var last = ground.Last;
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
            {
                if (ground.HighestCorner(r, c) < min.Y)
                {
                    continue;
                }

                var p00 = ground.Corner(r, c);
                var p01 = ground.Corner(r, c + 1);
                var p10 = ground.Corner(r + 1, c);
                var p11 = ground.Corner(r + 1, c + 1);
                var id = ground.FirstId + 2 * (ulong)(r * last + c);
                Touch(shape, body, orientation, position, p00, p11, p01, id);
                Touch(shape, body, orientation, position, p00, p10, p11, id + 1);
            }
        }

        TouchTrunks(ground, shape, body, min, max, orientation, position);
    }

    /// <summary>The trunks standing where the shape's box is: each an upright cylinder that stops what drives into it.</summary>
    private void TouchTrunks(HeightFieldProxy ground, RigidBodyShape shape, JRigidBody body, Vector3 min, Vector3 max, in JQuaternion orientation, in JVector position)
    {
        if (ground.Trunks.Length == 0)
        {
            return;
        }

        var trunks = ground.Trunks;
        var firstTrunkId = ground.FirstId + 2 * (ulong)(ground.Last * ground.Last);
        var (x0, z0, x1, z1) = ground.TrunkCellsUnder(min, max);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var (start, end) = ground.TrunksInCell(x, z);
                for (var i = start; i < end; i++)
                {
                    var trunk = trunks[i];
                    var c = trunk.Centre;
                    if (c.X + trunk.Radius < min.X || c.X - trunk.Radius > max.X || c.Z + trunk.Radius < min.Z || c.Z - trunk.Radius > max.Z
                        || c.Y + trunk.HalfHeight < min.Y || c.Y - trunk.HalfHeight > max.Y)
                    {
                        continue;
                    }

                    // The narrow phase reads the trunk at the origin: the body is placed relative to it.
                    var cylinder = SupportPrimitives.CreateCylinder(trunk.Radius, trunk.HalfHeight * 2f);
                    JVector relative = (Vector3)position - c;
                    if (NarrowPhase.MprEpa(cylinder, shape, orientation, relative, out var pointA, out var pointB, out var normal, out _))
                    {
                        JVector centre = c;
                        engine.RegisterContact(shape.ShapeId, firstTrunkId + (ulong)i, engine.NullBody, body, pointA + centre, pointB + centre, normal);
                    }
                }
            }
        }
    }

    private void Touch(RigidBodyShape shape, JRigidBody body, in JQuaternion orientation, in JVector position, Vector3 a, Vector3 b, Vector3 c, ulong id)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f)
        {
            return;
        }

        // Gentle ground pushes straight up, so a car's body meeting a bump between its wheels rides over it
        // instead of being thrown back; a steep face pushes out along itself and stops what drives into it.
        var n = Vector3.Normalize(face);
        JVector normal = n.Y >= SteepFaceY ? Vector3.UnitY : n;
        var prism = new GroundPrism(a, b, c, new Vector3(0, -PrismDepth, 0));
        if (NarrowPhase.MprEpa(prism, shape, orientation, position, out var pointA, out var pointB, out _, out _))
        {
            engine.RegisterContact(shape.ShapeId, id, engine.NullBody, body, pointA, pointB, normal);
        }
    }

    /// <summary>One ground triangle with the solid under it, as the narrow phase reads shapes.</summary>
    private readonly struct GroundPrism(JVector a, JVector b, JVector c, JVector down) : ISupportMappable
    {
        private readonly JVector a = a;
        private readonly JVector b = b;
        private readonly JVector c = c;
        private readonly JVector down = down;

        public void SupportMap(in JVector direction, out JVector result)
        {
            var da = JVector.Dot(a, direction);
            var db = JVector.Dot(b, direction);
            var dc = JVector.Dot(c, direction);
            result = da >= db ? (da >= dc ? a : c) : (db >= dc ? b : c);
            if (JVector.Dot(down, direction) > 0)
            {
                result += down;
            }
        }

        public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3f) + down * 0.5f;
    }
}
