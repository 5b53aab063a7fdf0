using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>
/// The way to the current target drawn along the roads, as a navigation screen draws it: the road graph's
/// shortest drive from the car to the target, a ribbon of flat pieces just above the asphalt on the lanes
/// the car will take, and dots along it on the mini-map. It is planned again when the target changes or
/// moves, when the car leaves the drawn way or turns to drive against it, and cleared when there is no
/// target. Between those moments it only shortens behind the car; nothing is allocated while it is shown.
/// </summary>
public sealed class RouteLine : Behaviour
{
    /// <summary>Most pieces drawn; a longer way is drawn to that many pieces from the car.</summary>
    public const int MaxPieces = 160;

    /// <summary>The lanes to route along (the map's road graph).</summary>
    public RoadGraph? roads;

    /// <summary>The car the way starts from.</summary>
    public SceneObject? car;

    /// <summary>The ribbon's look; a bright unlit blue when not set.</summary>
    public Material? material;

    /// <summary>The HUD's map, and the dots the way is marked with on it (optional).</summary>
    public MiniMap? miniMap;
    public List<RectLayout> mapDots = [];

    public float width = 2.2f;

    /// <summary>Height of the ribbon above the road, clear of the lane markings.</summary>
    public float lift = 0.06f;

    /// <summary>How far from the drawn way the car may go before the way is planned again.</summary>
    public float strayDistance = 8f;

    /// <summary>How long the car may drive against the way before it is planned again, in seconds.</summary>
    public float againstTime = 0.8f;

    /// <summary>Distance between the map's dots, in metres.</summary>
    public float mapDotSpacing = 30f;

    private const float ReplanPause = 0.3f;
    private const float TargetMoved = 2f;

    private readonly List<Vector3> path = new(MaxPieces * 2 + 8);
    private readonly Vector3[] positions = new Vector3[MaxPieces * 4];
    private readonly Vector3[] normals = new Vector3[MaxPieces * 4];
    private readonly Vector2[] uvs = new Vector2[MaxPieces * 4];
    private readonly int[] indices = new int[MaxPieces * 6];
    private RoadRouter? router;
    private RoadGraph? routedRoads;
    private Mesh? mesh;
    private SceneObject? ribbon;
    private SceneObject? targetObject;
    private Vector3 targetPosition;
    private Vector3? targetHeading;
    private bool hasTarget;
    private Vector3 plannedTo;
    private int at;
    private float against;
    private float sincePlan = float.PositiveInfinity;

    /// <summary>The way as last planned: the car's position then, the lane points, the target's spot on its lane. Empty when nothing is shown.</summary>
    public IReadOnlyList<Vector3> Path => path;

    /// <summary>The piece of <see cref="Path"/> the car is on.</summary>
    public int Progress => at;

    /// <summary>How many times the way has been planned.</summary>
    public int Plans { get; private set; }

    /// <summary>Length of the way from the car as last planned, in metres; 0 when nothing is shown.</summary>
    public float Length { get; private set; }

    /// <summary>Whether a way is drawn.</summary>
    public bool IsShown => ribbon is { ActiveSelf: true };

    /// <summary>Routes to an object (a zone, a fare), following it if it moves, until it goes inactive.</summary>
    public void RouteTo(SceneObject target)
    {
        targetObject = target;
        targetHeading = null;
        hasTarget = true;
        Replan();
    }

    /// <summary>Routes to a place; <paramref name="heading"/> picks the lane there that runs that way.</summary>
    public void RouteTo(Vector3 position, Vector3? heading = null)
    {
        targetObject = null;
        targetPosition = position;
        targetHeading = heading;
        hasTarget = true;
        Replan();
    }

    /// <summary>No target: the way goes.</summary>
    public void Clear()
    {
        targetObject = null;
        hasTarget = false;
        Hide();
    }

    protected override void OnCreate()
    {
        mesh = new Mesh("Route line");
        for (var i = 0; i < MaxPieces; i++)
        {
            for (var k = 0; k < 4; k++)
            {
                normals[i * 4 + k] = Vector3.UnitY;
                uvs[i * 4 + k] = new Vector2(k % 2, k / 2);
            }

            // Two triangles a piece, counter-clockwise seen from above.
            var v = i * 4;
            indices[i * 6] = v;
            indices[i * 6 + 1] = v + 2;
            indices[i * 6 + 2] = v + 1;
            indices[i * 6 + 3] = v + 1;
            indices[i * 6 + 4] = v + 2;
            indices[i * 6 + 5] = v + 3;
        }

        ribbon = World.Create("Route line");
        ribbon.Add<MeshRenderer>().Set(mesh, material ?? new Material("Route line", Color.FromHex("#2FA8FF")) { Unlit = true });
        ribbon.SetActive(false);
    }

    protected override void OnRemoved()
    {
        if (ribbon is not null)
        {
            World.Destroy(ribbon);
        }
    }

    protected override void OnLateFrame()
    {
        sincePlan += World.Time.UnscaledDelta;
        if (!hasTarget)
        {
            return;
        }

        if (targetObject is not null)
        {
            if (targetObject.IsDestroyed || !targetObject.ActiveInHierarchy)
            {
                Clear();
                return;
            }

            if (Flat(targetObject.Transform.Position - plannedTo).Length() > TargetMoved && sincePlan >= ReplanPause)
            {
                Replan();
                return;
            }
        }

        if (car is null || path.Count < 2)
        {
            if (sincePlan >= ReplanPause)
            {
                Replan();
            }

            return;
        }

        Follow(car.Transform.Position, car.Transform.Forward);
    }

    /// <summary>Moves the drawn way's start along as the car drives it, and plans again when it strays or turns against it.</summary>
    private void Follow(Vector3 position, Vector3 forward)
    {
        var moved = false;
        while (at + 2 < path.Count && DistanceTo(position, at + 1) <= DistanceTo(position, at))
        {
            at++;
            moved = true;
        }

        var off = MathF.Min(DistanceTo(position, at), at + 2 < path.Count ? DistanceTo(position, at + 1) : float.PositiveInfinity);
        var along = Flat(path[at + 1] - path[at]);
        var facing = along.LengthSquared() > 1e-4f ? Vector3.Dot(Vector3.Normalize(along), Vector3.Normalize(Flat(forward) + new Vector3(1e-6f, 0, 0))) : 1;
        against = facing < -0.5f ? against + World.Time.UnscaledDelta : 0;
        if ((off > strayDistance || against > againstTime) && sincePlan >= ReplanPause)
        {
            Replan();
            return;
        }

        if (moved)
        {
            Draw();
        }
    }

    private void Replan()
    {
        sincePlan = 0;
        against = 0;
        if (!hasTarget || car is null || roads is null)
        {
            Hide();
            return;
        }

        if (router is null || routedRoads != roads)
        {
            router = new RoadRouter(roads);
            routedRoads = roads;
        }

        if (targetObject is not null)
        {
            plannedTo = targetObject.Transform.Position;
        }
        else
        {
            plannedTo = targetPosition;
        }

        Length = router.Plan(car.Transform.Position, car.Transform.Forward, plannedTo, targetHeading, path);
        Plans++;
        at = 0;
        if (Length < 0)
        {
            Length = 0;
            Hide();
            return;
        }

        Draw();
    }

    private void Draw()
    {
        if (mesh is null || ribbon is null)
        {
            return;
        }

        var pieces = Math.Min(path.Count - 1 - at, MaxPieces);
        var half = width / 2;
        for (var i = 0; i < MaxPieces; i++)
        {
            var v = i * 4;
            if (i >= pieces)
            {
                // Unused pieces fold into a point where the way starts, so they draw nothing and keep the bounds tight.
                positions[v] = positions[v + 1] = positions[v + 2] = positions[v + 3] = Lifted(path[at]);
                continue;
            }

            var a = Lifted(path[at + i]);
            var b = Lifted(path[at + i + 1]);
            var direction = Flat(b - a);
            var side = direction.LengthSquared() > 1e-6f ? CityPlan.LeftOf(direction) * half : Vector3.Zero;
            // Each piece runs on half a width past its ends, so corners close without gaps.
            var reach = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) * half : Vector3.Zero;
            positions[v] = a - reach - side;
            positions[v + 1] = a - reach + side;
            positions[v + 2] = b + reach - side;
            positions[v + 3] = b + reach + side;
        }

        mesh.SetData(positions, normals, uvs, null, indices);
        ribbon.SetActive(true);
        PlaceMapDots();
    }

    private void PlaceMapDots()
    {
        if (miniMap?.map is not { } map || mapDots.Count == 0)
        {
            return;
        }

        var size = map.SizeDelta;
        var dot = 0;
        var travelled = mapDotSpacing / 2;
        for (var i = at; i + 1 < path.Count && dot < mapDots.Count; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            var length = Flat(b - a).Length();
            for (; travelled < length && dot < mapDots.Count; travelled += mapDotSpacing)
            {
                var p = miniMap.MapPoint(Vector3.Lerp(a, b, travelled / length));
                var layout = mapDots[dot++];
                layout.AnchorMin = layout.AnchorMax = Vector2.Zero;
                layout.AnchoredPosition = new Vector2(Math.Clamp(p.X, 0, 1) * size.X, Math.Clamp(p.Y, 0, 1) * size.Y);
                layout.Object.SetActive(true);
            }

            travelled -= length;
        }

        for (; dot < mapDots.Count; dot++)
        {
            mapDots[dot].Object.SetActive(false);
        }
    }

    private void Hide()
    {
        path.Clear();
        Length = 0;
        at = 0;
        ribbon?.SetActive(false);
        foreach (var dot in mapDots)
        {
            dot.Object.SetActive(false);
        }
    }

    private float DistanceTo(Vector3 p, int piece)
    {
        var a = Flat(path[piece]);
        var ab = Flat(path[piece + 1]) - a;
        var ap = Flat(p) - a;
        var t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(ap, ab) / ab.LengthSquared(), 0, 1);
        return (ap - ab * t).Length();
    }

    private Vector3 Lifted(Vector3 p) => p with { Y = lift };

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
