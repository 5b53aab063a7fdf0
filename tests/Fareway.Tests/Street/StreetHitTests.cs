using System.Numerics;
using Fareway.Mission;
using Fareway.Scenes;
using Fareway.Street;

namespace Fareway.Tests.Street;

/// <summary>Driving into the street life ends the level as the end rules say: a car is a car, a walker a person.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class StreetHitTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Driving_into_a_traffic_car_or_a_walker_fails_the_level(bool car)
    {
        var game = new GameWorld();
        var world = game.World;
        GameScenes.Register(world);
        world.Store.WriteInt("Level", 0);
        world.Store.WriteString("ModeSelected", "Pick");
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        game.Step(2);
        var mission = gamePlay.Instance!;
        var taxi = mission.Object;
        var ahead = taxi.Transform.Position + taxi.Transform.Forward * 25;

        // One of the street's movers, standing in the taxi's lane.
        var mover = world.FindComponents<trafficNew>().First(m => car ? m.IsVehicle : m.walkMan);
        mover.Enabled = false;
        mover.Transform.Position = ahead with { Y = mover.Transform.Position.Y };
        mover.Transform.Rotation = taxi.Transform.Rotation;
        // Straight at it on the throttle, as a careless player drives.
        world.Input.SetHeld(Platform.Input.Key.W, true);

        Assert.True(game.StepUntil(() => mission.levelFailedPanel!.ActiveSelf, 15), $"the level goes on: the taxi at {taxi.Transform.Position}, the mover at {mover.Transform.Position}");
        Assert.False(mission.LevelCompletPannel!.ActiveSelf);
        Assert.Equal(car ? Fareway.Hud.FareLoss.HitCar : Fareway.Hud.FareLoss.PersonHit, world.FindComponent<Fareway.Hud.FailReason>()!.Cause);
    }
}
