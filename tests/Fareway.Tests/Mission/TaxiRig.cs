using System.Numerics;
using Fareway.City;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Services;
using Fareway.Scenes.City;
using Fareway.Scenes.Kit;
using Fareway.Scenes.Taxi;

namespace Fareway.Tests.Mission;

/// <summary>
/// A taxi scene on a small grid district, built by the taxi scene builder at the build index a test asks
/// for (2 the city, 3 the off-road map), with "Mode" and "Level" stored first, in a 1280x720 window.
/// </summary>
internal sealed class TaxiRig
{
    public const int Blocks = 3;

    public TaxiRig(int mode, int level, int buildIndex = 2, Action<World>? extra = null, int coins = 500)
    {
        Game = new GameWorld();
        var world = Game.World;
        world.Input.ScreenSize = new Vector2(1280, 720);
        world.Store.WriteInt("Mode", mode);
        world.Store.WriteInt("Level", level);
        world.Store.WriteString("ModeSelected", "Taxi");
        world.Store.WriteInt("TotalCoins", coins);
        Game.RegisterEmptyScene(1, "MainMenu");
        Game.LoadScene(buildIndex, buildIndex == 3 ? "OffroadTaxi" : "CityTaxi", w =>
        {
            var palette = new Palette();
            var plan = new CityPlan(Blocks, Blocks, 7);
            CityBuilder.Build(w, plan, palette);
            Layout = GridTaxiLayout.For(plan);
            Scene = TaxiSceneBuilder.Build(w, Layout, palette);
            extra?.Invoke(w);
        });
        Game.Step();
    }

    public GameWorld Game { get; }

    public World World => Game.World;

    public TaxiMapLayout Layout { get; private set; } = null!;

    public TaxiScene Scene { get; private set; } = null!;

    public SceneObject Car => Scene.Cars[0];

    public PlayerController Taxi => Car.Get<PlayerController>()!;

    public SceneObject CallPanel => Scene.CallPanel;

    public SceneObject PlayUI => Scene.Hud.Canvas.Object.FindChild("PlayUI")!;

    public SceneObject TimeBar => PlayUI.FindChild("TimeBar")!;

    public string Countdown => Scene.Hud.TimeText.Value;

    /// <summary>Clicks the call panel's Yes once it has played in.</summary>
    public void AcceptJob()
    {
        Game.StepSeconds(0.6);
        Game.Click(Scene.CallPanel.FindChild("Yes")!);
    }

    /// <summary>Puts the taxi at rest on a pose, as if it had driven there.</summary>
    public void Put(MapPose pose)
    {
        var body = Car.Get<RigidBody>()!;
        Car.Transform.Position = pose.Position;
        Car.Transform.Rotation = Shapes.Facing(pose.Heading);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    public void Put(Vector3 position) => Put(new MapPose(position, Vector3.UnitZ));

    /// <summary>Steps until the controller's count of steps in pick-up zones changes, and returns it.</summary>
    public int StepUntilParkingWaitMoves()
    {
        var before = Taxi.ParkingWait;
        Assert.True(Game.StepUntil(() => Taxi.ParkingWait != before, 1), "the steps in the zone stopped counting");
        return Taxi.ParkingWait;
    }

    /// <summary>The level's waiting fare has started towards the taxi.</summary>
    public bool Boarded => Car.Transform.FindDeep("MalePassenger") is not null;

    public IEnumerable<AnalyticsEvent> Events(string name) => World.GetSystem<Analytics>().Recent.Where(e => e.Name == name);
}
