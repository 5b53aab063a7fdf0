using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Scenes.Kit;

/// <summary>The colours of one kind of zone: the floor and its edge, and the light column above it.</summary>
public sealed record ZoneColours(Material Floor, Material Edge, Material Beam);

/// <summary>
/// What marks a pick-up or drop zone on the street, built under the zone's trigger so it goes with it: a
/// floor decal of the zone's footprint in a strong colour, drawn unlit so it keeps its colour in any light;
/// a bright edge round it that pulses; and a column of light standing over the zone, above the taxi's
/// roof and past the rooftops, that can be seen from streets away.
/// </summary>
public static class ZoneMarker
{
    /// <summary>Where the light column starts, above the heads of the fare and the roof of a van.</summary>
    public const float BeamBase = 3.2f;

    public const float BeamHeight = 44f;

    public const float BeamRadius = 0.8f;

    private const float EdgeWidth = 0.35f;

    /// <param name="zone">The zone's trigger object.</param>
    /// <param name="ground">The street surface in the zone's own space (below the trigger's middle).</param>
    /// <param name="width">Across the street.</param>
    /// <param name="length">Along the street.</param>
    /// <param name="kind">Pick-up or drop: which colours of the player's marker palette the zone takes; null keeps
    /// <paramref name="colours"/> (a race opponent's zones, which must never look like the player's own).</param>
    public static void Build(SceneObject zone, World world, float ground, float width, float length, ZoneColours colours, Menus.MarkerKind? kind = Menus.MarkerKind.Pick)
    {
        if (kind is { } marker)
        {
            zone.Add(new Menus.MarkerTint { kind = marker, floor = colours.Floor, edge = colours.Edge, beam = colours.Beam });
        }

        Shapes.Box(zone, world, "Zone floor", new Vector3(0, ground + 0.03f, 0), new Vector3(width, 0.02f, length), colours.Floor, isStatic: false);

        var edge = Shapes.Mark(zone, world, "Zone edge", new Vector3(0, ground, 0));
        var y = 0.045f;
        Shapes.Box(edge, world, "Edge", new Vector3(0, y, (length - EdgeWidth) / 2), new Vector3(width, 0.02f, EdgeWidth), colours.Edge, isStatic: false);
        Shapes.Box(edge, world, "Edge", new Vector3(0, y, -(length - EdgeWidth) / 2), new Vector3(width, 0.02f, EdgeWidth), colours.Edge, isStatic: false);
        Shapes.Box(edge, world, "Edge", new Vector3((width - EdgeWidth) / 2, y, 0), new Vector3(EdgeWidth, 0.02f, length), colours.Edge, isStatic: false);
        Shapes.Box(edge, world, "Edge", new Vector3(-(width - EdgeWidth) / 2, y, 0), new Vector3(EdgeWidth, 0.02f, length), colours.Edge, isStatic: false);
        edge.Add(new ZonePulse { Amplitude = 0.1f });

        var beam = Shapes.Mark(zone, world, "Zone beam", new Vector3(0, ground + BeamBase, 0));
        Shapes.Cylinder(beam, world, "Light column", new Vector3(0, BeamHeight / 2, 0), new Vector3(BeamRadius * 2, BeamHeight, BeamRadius * 2), colours.Beam, isStatic: false);
        beam.Add(new ZonePulse { Amplitude = 0.35f });
    }
}
