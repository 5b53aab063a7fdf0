using System.Numerics;

namespace Fareway.Mission.Parking;

/// <summary>A pose on the floor (x, z) with a heading in radians: 0 faces +Z, a positive heading turns towards +X.</summary>
public readonly record struct FloorPose(float X, float Z, float Heading)
{
    public Vector2 Position => new(X, Z);

    public Vector2 Forward => new(MathF.Sin(Heading), MathF.Cos(Heading));

    /// <summary>The car's right-hand side (the floor's -X when facing +Z).</summary>
    public Vector2 Right => new(-MathF.Cos(Heading), MathF.Sin(Heading));
}

/// <summary>A point of a planned path and the way the car travels through it: +1 forwards, -1 in reverse.</summary>
public readonly record struct PathPoint(FloorPose Pose, int Direction);

/// <summary>A box on the floor something must not touch: its centre, its heading and half its extents (across, along).</summary>
public readonly record struct FloorBox(Vector2 Centre, float Heading, Vector2 Half)
{
    public Vector2 Forward => new(MathF.Sin(Heading), MathF.Cos(Heading));

    public Vector2 Side => new(MathF.Cos(Heading), -MathF.Sin(Heading));

    public float Radius => Half.Length();

    /// <summary>Whether two boxes overlap (separating axes).</summary>
    public bool Overlaps(in FloorBox other)
    {
        var d = other.Centre - Centre;
        if (d.LengthSquared() > (Radius + other.Radius) * (Radius + other.Radius))
        {
            return false;
        }

        return !Separates(Side, d, other) && !Separates(Forward, d, other) && !Separates(other.Side, d, other) && !Separates(other.Forward, d, other);
    }

    /// <summary>Whether the point lies within <paramref name="grow"/> of the box.</summary>
    public bool Contains(Vector2 point, float grow)
    {
        var d = point - Centre;
        return MathF.Abs(Vector2.Dot(d, Side)) <= Half.X + grow && MathF.Abs(Vector2.Dot(d, Forward)) <= Half.Y + grow;
    }

    private bool Separates(Vector2 axis, Vector2 d, in FloorBox other)
    {
        var mine = Half.X * MathF.Abs(Vector2.Dot(Side, axis)) + Half.Y * MathF.Abs(Vector2.Dot(Forward, axis));
        var theirs = other.Half.X * MathF.Abs(Vector2.Dot(other.Side, axis)) + other.Half.Y * MathF.Abs(Vector2.Dot(other.Forward, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > mine + theirs;
    }
}

/// <summary>The car the planner moves: its footprint, the clearance kept around it and how it steers.</summary>
public readonly record struct PlannerCar(float HalfWidth, float HalfLength, float Wheelbase, float MaxSteerDegrees, float Clearance);

/// <summary>
/// Plans a drive from a start pose into a goal pose among boxes, over the car's own kinematics: the car's
/// origin moves along its heading and turns at speed × tan(steer) / wheelbase, forwards or in reverse.
/// A search over short arcs (five steering angles, both directions) on a grid of positions and headings,
/// guided by the distance to the goal round the obstacles, with extra cost for reversing and for changing
/// between forwards and reverse. The result is a dense path the driver follows, split where the direction changes.
/// </summary>
public sealed class ParkingPlanner
{
    private const float Cell = 0.5f;
    private const int Headings = 72;
    private const float Step = 0.8f;
    private const int SubSteps = 4;
    private const float ReverseCost = 1.3f;
    private const float SwitchCost = 4f;
    private const float GoalDistance = 0.35f;
    private const float GoalHeading = 3f * MathF.PI / 180;

    private static readonly float[] SteerShares = [-1f, -0.5f, 0f, 0.5f, 1f];

    private readonly List<FloorBox> obstacles;
    private readonly PlannerCar car;
    private readonly Vector2 min;
    private readonly int width;
    private readonly int depth;

    public ParkingPlanner(IEnumerable<FloorBox> obstacles, PlannerCar car, Vector2 min, Vector2 max)
    {
        this.obstacles = [.. obstacles];
        this.car = car;
        this.min = min;
        width = (int)MathF.Ceiling((max.X - min.X) / Cell);
        depth = (int)MathF.Ceiling((max.Y - min.Y) / Cell);
    }

    /// <summary>How many search nodes the last plan expanded.</summary>
    public int Expanded { get; private set; }

    /// <summary>Whether the car standing at <paramref name="pose"/> keeps its clearance from every obstacle.</summary>
    public bool IsFree(FloorPose pose)
    {
        var box = new FloorBox(pose.Position, pose.Heading, new Vector2(car.HalfWidth + car.Clearance, car.HalfLength + car.Clearance));
        foreach (var o in obstacles)
        {
            if (box.Overlaps(o))
            {
                return false;
            }
        }

        var p = pose.Position;
        return p.X > min.X && p.Y > min.Y && p.X < min.X + width * Cell && p.Y < min.Y + depth * Cell;
    }

    /// <summary>A path from <paramref name="start"/> to within a hand's breadth of <paramref name="goal"/>, or null when none was found within <paramref name="maxNodes"/>.</summary>
    public List<PathPoint>? Plan(FloorPose start, FloorPose goal, int maxNodes = 400_000)
    {
        var guide = Guide(goal.Position);
        var maxSteer = car.MaxSteerDegrees * MathF.PI / 180;
        var nodes = new List<Node> { new(start, 0, -1, 0, 0) };
        var closed = new bool[width * depth * Headings];
        var best = new float[width * depth * Headings];
        Array.Fill(best, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        open.Enqueue(0, Heuristic(guide, start, goal));
        Expanded = 0;
        while (open.TryDequeue(out var index, out _))
        {
            var node = nodes[index];
            var key = Key(node.Pose);
            if (key < 0 || closed[key])
            {
                continue;
            }

            closed[key] = true;
            Expanded++;
            if (Vector2.Distance(node.Pose.Position, goal.Position) < GoalDistance && MathF.Abs(AngleBetween(node.Pose.Heading, goal.Heading)) < GoalHeading)
            {
                return Trace(nodes, index, maxSteer);
            }

            if (Expanded > maxNodes)
            {
                return null;
            }

            foreach (var direction in Directions)
            {
                foreach (var share in SteerShares)
                {
                    if (!Arc(node.Pose, direction, share * maxSteer, Step, SubSteps, out var end))
                    {
                        continue;
                    }

                    var nextKey = Key(end);
                    if (nextKey < 0 || closed[nextKey])
                    {
                        continue;
                    }

                    var g = node.Cost + Step * (direction < 0 ? ReverseCost : 1f) + 0.15f * MathF.Abs(share) + 0.3f * MathF.Abs(share - node.Steer);
                    if (node.Direction != 0 && node.Direction != direction)
                    {
                        g += SwitchCost;
                    }

                    if (g >= best[nextKey])
                    {
                        continue;
                    }

                    best[nextKey] = g;
                    nodes.Add(new Node(end, g, index, direction, share));
                    open.Enqueue(nodes.Count - 1, g + Heuristic(guide, end, goal));
                }
            }
        }

        return null;
    }

    private static readonly int[] Directions = [1, -1];

    /// <summary>Drives an arc of <paramref name="length"/> from <paramref name="from"/>; false when any part of it touches an obstacle.</summary>
    private bool Arc(FloorPose from, int direction, float steer, float length, int checks, out FloorPose end)
    {
        var pose = from;
        var ds = length / checks * direction;
        var turn = -MathF.Tan(steer) / car.Wheelbase;
        for (var i = 0; i < checks; i++)
        {
            pose = Advance(pose, ds, turn);
            if (!IsFree(pose))
            {
                end = pose;
                return false;
            }
        }

        end = pose;
        return true;
    }

    /// <summary>The pose after driving <paramref name="ds"/> metres (negative in reverse) turning <paramref name="turn"/> radians per metre.</summary>
    public static FloorPose Advance(FloorPose pose, float ds, float turn)
    {
        var dh = ds * turn;
        var mid = pose.Heading + dh / 2;
        return new FloorPose(pose.X + ds * MathF.Sin(mid), pose.Z + ds * MathF.Cos(mid), Wrap(pose.Heading + dh));
    }

    /// <summary>The path back from the goal node, with a point every 0.2 m along each arc.</summary>
    private List<PathPoint> Trace(List<Node> nodes, int index, float maxSteer)
    {
        var chain = new List<Node>();
        for (var i = index; i >= 0; i = nodes[i].Parent)
        {
            chain.Add(nodes[i]);
        }

        chain.Reverse();
        var path = new List<PathPoint>();
        const int dense = 4;
        for (var i = 1; i < chain.Count; i++)
        {
            var pose = chain[i - 1].Pose;
            var n = chain[i];
            if (path.Count == 0)
            {
                path.Add(new PathPoint(pose, n.Direction));
            }

            var ds = Step / dense * n.Direction;
            var turn = -MathF.Tan(n.Steer * maxSteer) / car.Wheelbase;
            for (var k = 0; k < dense; k++)
            {
                pose = Advance(pose, ds, turn);
                path.Add(new PathPoint(pose, n.Direction));
            }
        }

        return path;
    }

    /// <summary>Distance to the goal round the obstacles, on the grid, for the car's centre (obstacles grown by half its width).</summary>
    private float[] Guide(Vector2 goal)
    {
        var distance = new float[width * depth];
        Array.Fill(distance, float.PositiveInfinity);
        var blocked = new bool[width * depth];
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = min + new Vector2((x + 0.5f) * Cell, (z + 0.5f) * Cell);
                foreach (var o in obstacles)
                {
                    if (o.Contains(p, car.HalfWidth))
                    {
                        blocked[z * width + x] = true;
                        break;
                    }
                }
            }
        }

        var gx = Math.Clamp((int)((goal.X - min.X) / Cell), 0, width - 1);
        var gz = Math.Clamp((int)((goal.Y - min.Y) / Cell), 0, depth - 1);
        var queue = new PriorityQueue<int, float>();
        distance[gz * width + gx] = 0;
        queue.Enqueue(gz * width + gx, 0);
        while (queue.TryDequeue(out var cell, out var d))
        {
            if (d > distance[cell])
            {
                continue;
            }

            var cx = cell % width;
            var cz = cell / width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= width || nz >= depth)
                    {
                        continue;
                    }

                    var next = nz * width + nx;
                    var nd = d + Cell * (dx != 0 && dz != 0 ? 1.4142f : 1f) + (blocked[next] ? 8f : 0);
                    if (nd < distance[next])
                    {
                        distance[next] = nd;
                        queue.Enqueue(next, nd);
                    }
                }
            }
        }

        return distance;
    }

    private float Heuristic(float[] guide, FloorPose pose, FloorPose goal)
    {
        var x = Math.Clamp((int)((pose.X - min.X) / Cell), 0, width - 1);
        var z = Math.Clamp((int)((pose.Z - min.Y) / Cell), 0, depth - 1);
        var straight = Vector2.Distance(pose.Position, goal.Position);
        return MathF.Max(guide[z * width + x], straight) * 1.1f + 0.5f * MathF.Abs(AngleBetween(pose.Heading, goal.Heading)) * MathF.Min(1f, 3f / MathF.Max(straight, 0.5f));
    }

    private int Key(FloorPose pose)
    {
        var x = (int)MathF.Floor((pose.X - min.X) / Cell);
        var z = (int)MathF.Floor((pose.Z - min.Y) / Cell);
        if (x < 0 || z < 0 || x >= width || z >= depth)
        {
            return -1;
        }

        var h = (int)MathF.Floor(Wrap(pose.Heading) / (2 * MathF.PI) * Headings + Headings) % Headings;
        return (z * width + x) * Headings + h;
    }

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/>, between -pi and pi.</summary>
    public static float AngleBetween(float from, float to) => Wrap(to - from);

    private static float Wrap(float angle)
    {
        angle %= 2 * MathF.PI;
        if (angle > MathF.PI)
        {
            angle -= 2 * MathF.PI;
        }
        else if (angle <= -MathF.PI)
        {
            angle += 2 * MathF.PI;
        }

        return angle;
    }

    private readonly record struct Node(FloorPose Pose, float Cost, int Parent, int Direction, float Steer);
}
