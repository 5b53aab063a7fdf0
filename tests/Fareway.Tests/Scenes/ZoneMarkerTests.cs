using System.Numerics;
using Fareway.City;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Scenes;
using Fareway.Scenes.Kit;

namespace Fareway.Tests.Scenes;

/// <summary>What marks the pick-up and drop zones in the "GamePlay" district: a floor in a strong colour, a pulsing edge, and a light column seen from afar.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ZoneMarkerTests
{
    [Theory]
    [InlineData("Pick zone")]
    [InlineData("Drop zone")]
    public void Each_zone_has_an_opaque_unlit_floor_a_pulsing_edge_and_a_column_over_the_rooftops(string zoneName)
    {
        var game = new GameWorld();
        var world = game.World;
        GameScenes.Register(world);
        world.Store.WriteInt("Level", 0);
        world.Store.WriteString("ModeSelected", "Pick");
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        game.Step();
        var zone = world.Objects.First(o => o.Name == zoneName).Transform;

        // The floor shows its own colour, whatever the light and the road under it: opaque, unlit and saturated.
        var floor = zone.Find("Zone floor")!.Object.Get<MeshRenderer>()!.Material!;
        Assert.True(floor.Unlit);
        Assert.Equal(1f, floor.Color.A);
        var (r, g, b) = (floor.Color.R, floor.Color.G, floor.Color.B);
        var saturation = (MathF.Max(r, MathF.Max(g, b)) - MathF.Min(r, MathF.Min(g, b))) / MathF.Max(r, MathF.Max(g, b));
        Assert.True(saturation > 0.8f, $"{floor.Name} {floor.Color}");

        // It covers the zone's footprint on the street.
        var trigger = zone.Object.Get<Fareway.Platform.Physics.BoxCollider>()!;
        var floorObject = zone.Find("Zone floor")!;
        Assert.Equal(trigger.Size.X, floorObject.LocalScale.X, 3);
        Assert.Equal(trigger.Size.Z, floorObject.LocalScale.Z, 3);
        Assert.InRange(floorObject.Position.Y, 0.01f, 0.06f);

        // The column stands over the zone's centre, above a van's roof and higher than any building of the district.
        var beam = zone.Find("Zone beam")!;
        Assert.Equal(zone.Position.X, beam.Position.X, 3);
        Assert.Equal(zone.Position.Z, beam.Position.Z, 3);
        Assert.True(beam.Position.Y > TaxiBuilder.Models.Max(m => m.BodyHeight + m.CabinHeight) + 1);
        var tallest = new CityPlan(GamePlayScene.DistrictBlocks, GamePlayScene.DistrictBlocks, GamePlayScene.CitySeed).Buildings.Max(b => b.Size.Y);
        Assert.True(beam.Position.Y + ZoneMarker.BeamHeight > tallest + 5, $"the column reaches {beam.Position.Y + ZoneMarker.BeamHeight:F0} m, the tallest building {tallest:F0} m");

        // The edge and the column breathe.
        Assert.NotNull(zone.Find("Zone edge")!.Object.Get<ZonePulse>());
        Assert.NotNull(beam.Object.Get<ZonePulse>());
    }

    [Fact]
    public void A_pulse_grows_its_marker_and_brings_it_back_once_a_period()
    {
        var game = new GameWorld();
        var marker = game.World.Create("Marker");
        marker.Transform.LocalScale = new Vector3(2, 3, 4);
        var pulse = marker.Add(new ZonePulse { Period = 1.2f, Amplitude = 0.1f });

        Assert.Equal(0f, pulse.Growth(0), 5);
        Assert.Equal(0.1f, pulse.Growth(0.6), 5);
        Assert.Equal(0f, pulse.Growth(1.2), 4);
        Assert.Equal(0.05f, pulse.Growth(0.3), 4);

        var widest = 0f;
        for (var frame = 0; frame < 72; frame++)
        {
            game.Step();
            var scale = marker.Transform.LocalScale;
            Assert.Equal(3f, scale.Y);
            Assert.Equal(scale.X / 2, scale.Z / 4, 4);
            widest = MathF.Max(widest, scale.X);
        }

        Assert.InRange(widest, 2.19f, 2.2f);
        Assert.InRange(marker.Transform.LocalScale.X, 2f, 2.01f);
    }
}
