using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>
/// Places the car and target dots on the HUD's map of the district. The map is drawn north up, as seen from
/// above: world +Z is up on the map and world -X is to the right.
/// </summary>
public sealed class MiniMap : Behaviour
{
    public RectLayout? map;
    public RectLayout? carDot;
    public RectLayout? targetDot;
    public FollowCamera? camera;

    /// <summary>What the target dot shows instead of the mission's current target (the taxi scenes' own).</summary>
    public Func<World, SceneObject?>? target;

    /// <summary>In a race, the dot of the opponent's taxi; left out elsewhere.</summary>
    public RectLayout? opponentDot;

    /// <summary>The world rectangle the map shows: X from <see cref="WorldMin"/>.X to <see cref="WorldMax"/>.X, Z likewise.</summary>
    public Vector2 WorldMin;
    public Vector2 WorldMax;

    /// <summary>Where a world point falls on the map, as a fraction from its top-left corner.</summary>
    public Vector2 MapPoint(Vector3 world) => new(
        (WorldMax.X - world.X) / (WorldMax.X - WorldMin.X),
        (WorldMax.Y - world.Z) / (WorldMax.Y - WorldMin.Y));

    protected override void OnLateFrame()
    {
        Place(carDot!, camera?.Target);
        Place(targetDot!, target is null ? MissionTarget.Current(World) : target(World));
        if (camera?.Target is { } car)
        {
            carDot!.Rotation = Heading(car);
        }

        if (opponentDot is not null)
        {
            var opponent = Mission.AIgamePlay.Instance is { IsLive: true } ai ? ai.Object : null;
            Place(opponentDot, opponent);
            if (opponent is not null)
            {
                opponentDot.Rotation = Heading(opponent);
            }
        }
    }

    // Heading on the map: up is +Z, right is -X, rotation clockwise.
    private static float Heading(SceneObject car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(-f.X, f.Z) * MathUtil.RadToDeg;
    }

    private void Place(RectLayout dot, SceneObject? target)
    {
        dot.Object.SetActive(target is not null);
        if (target is null)
        {
            return;
        }

        var p = MapPoint(target.Transform.Position);
        var size = map!.SizeDelta;
        dot.AnchorMin = dot.AnchorMax = Vector2.Zero;
        dot.AnchoredPosition = new Vector2(Math.Clamp(p.X, 0, 1) * size.X, Math.Clamp(p.Y, 0, 1) * size.Y);
    }
}
