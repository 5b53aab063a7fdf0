using System.Numerics;
using Fareway.Mission;

namespace Fareway.Tests.Mission;

/// <summary>
/// The car is in a pick-up or drop zone when its centre is inside the zone, not when it grazes the edge.
/// The taxi is 1.86 m wide and 4.5 m long, standing at the origin facing +Z; the zones are 4.2 m by 8 m.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ZoneEntryTests
{
    public static TheoryData<string, float, float, bool> Placements() => new()
    {
        // Zone centre offsets (x across, z along the car); the zone's half sizes are 2.1 and 4.
        { "the car's side overlaps the zone's edge by 0.2 m", 2.83f, 0f, false },
        { "a front corner pokes 0.2 m into the zone", 2.83f, 6.05f, false },
        { "the front half is in, the centre 0.1 m short", 0f, 4.1f, false },
        { "beside the zone, the centre 0.1 m short of its side", 2.2f, 0f, false },
        { "the centre 0.1 m past the zone's end", 0f, 3.9f, true },
        { "the centre 0.1 m inside the zone's side", 2.0f, 0f, true },
        { "the centre in the middle of the zone", 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_pick_zone_takes_the_car_only_with_its_centre_inside(string placement, float across, float along, bool picksUp)
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        gamePlay.time = 60;
        game.Step(10);

        var pick = rig.AddPickPoint(new Vector3(across, 0, along));
        game.StepSeconds(0.5);

        Assert.True(picksUp == pick.Boarding.Enabled, placement);
        Assert.Equal(picksUp, rig.Body.IsKinematic);
    }

    [Fact]
    public void Driving_past_with_the_side_through_the_zone_does_not_stop_the_car()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        var probe = rig.Car.Add<ContactProbe>();
        gamePlay.time = 60;
        game.Step(10);

        // The zone's near side lies 0.3 m inside the car's path, from 4 m to 12 m ahead.
        var pick = rig.AddPickPoint(new Vector3(2.73f, 0, 8));
        for (var i = 0; i < 240 && rig.Car.Transform.Position.Z < 16; i++)
        {
            rig.Body.Velocity = rig.Car.Transform.Forward * 6;
            game.Step();
        }

        Assert.True(rig.Car.Transform.Position.Z >= 16, $"the car reached {rig.Car.Transform.Position.Z:F1} m");
        Assert.Contains(probe.Triggers, t => t.Tag == "pick");
        Assert.False(pick.Boarding.Enabled);
        Assert.True(rig.Controller.Enabled);
        Assert.False(pick.Zone.IsDestroyed);
    }

    [Fact]
    public void Driving_in_stops_the_car_as_its_centre_crosses_the_zone_edge()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        var probe = rig.Car.Add<ContactProbe>();
        gamePlay.time = 60;
        game.Step(10);

        // The zone runs from 6 m to 14 m ahead: the bumper touches it after 3.75 m, the centre after 6 m.
        var pick = rig.AddPickPoint(new Vector3(0, 0, 10));
        var speed = 6f;
        double? touched = null;
        for (var i = 0; i < 150 && !rig.Body.IsKinematic; i++)
        {
            rig.Body.Velocity = rig.Car.Transform.Forward * speed;
            game.Step();
            if (touched is null && probe.Triggers.Count > 0)
            {
                touched = game.World.Time.Now;
            }
        }

        Assert.True(pick.Boarding.Enabled);
        var centre = ZoneCentreRule.Centre(rig.Car);
        Assert.InRange(centre.Z, 6f, 6f + speed * 0.05f);
        Assert.NotNull(touched);
        Assert.True(game.World.Time.Now - touched > 0.3, "the car stopped as soon as it touched the zone");
    }

    [Fact]
    public void A_drop_zone_takes_the_car_only_with_its_centre_inside()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        gamePlay.time = 60;
        game.Step();
        rig.AddPickPoint(rig.Car.Transform.Position);
        Assert.True(game.StepUntil(() => rig.DropPoints[0].ActiveSelf, 30));

        // The car beside the drop zone with its side 0.2 m over the edge: no drop.
        var drop = MissionRig.DropPosition(0);
        rig.PlaceCar(drop + new Vector3(2.83f, 0, 0));
        game.StepSeconds(1);
        Assert.False(passengerMoveAndSite.isdrop);
        Assert.True(rig.Controller.Enabled);

        // Over the edge with its centre: the drop.
        rig.PlaceCar(drop + new Vector3(1.9f, 0, 0));
        Assert.True(game.StepUntil(() => passengerMoveAndSite.isdrop, 0.5));
        Assert.False(rig.Controller.Enabled);
        Assert.True(rig.Body.IsKinematic);
    }
}
