using System.Numerics;
using Fareway.City;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;
using Fareway.Scenes.City;

namespace Fareway.Tests.Scenes;

/// <summary>
/// The first levels played on the keyboard as a person plays them: W to go, S to slow, A and D held or
/// tapped to steer at the road ahead, looking no further than the next corners, with no autopilot.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class KeyboardPlayTests
{
    public static TheoryData<int> FirstLevels() => [0, 1, 2, 3, 4];

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void The_first_levels_are_won_on_the_keyboard_without_getting_stuck(int level)
    {
        var game = new GameWorld();
        var world = game.World;
        GameScenes.Register(world);
        world.Store.WriteInt("Level", level);
        world.Store.WriteString("ModeSelected", "Pick");
        world.Store.WriteInt("PickLevelPassed", level);
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        game.Step(2);

        var plan = new CityPlan(5, 5, GamePlayScene.CitySeed);
        var roads = CityBuilder.RoadGraphOf(plan);
        var levelPlan = GamePlayLevels.Plans[level];
        var mission = gamePlay.Instance!;
        var car = mission.Get<VehicleController>()!;
        var driver = new KeyboardDriver(world.Input, car, CityRoutes.Plan(plan, roads, levelPlan.Start, levelPlan.Pick));
        var aboard = false;
        var stuckFor = 0f;
        var worstStuck = 0f;

        var ended = game.StepUntil(
            () =>
            {
                if (!aboard && world.FindWithTag("drop") is not null)
                {
                    aboard = true;
                    driver.Follow(CityRoutes.Plan(plan, roads, levelPlan.Pick, levelPlan.Drop));
                }

                driver.Press();
                stuckFor = car.Enabled && world.Input.IsHeld(Key.W) && car.CurrentSpeed < 1f ? stuckFor + GameWorld.FrameDelta : 0;
                worstStuck = MathF.Max(worstStuck, stuckFor);
                return mission.LevelCompletPannel!.ActiveSelf || mission.levelFailedPanel!.ActiveSelf;
            },
            GamePlayLevels.PickModeLevelsTime[level] + 30);

        Assert.True(ended, $"level {level} still running; the car at {car.Transform.Position}, {car.CurrentSpeed:0} km/h");
        Assert.True(mission.LevelCompletPannel!.ActiveSelf, $"level {level} lost; the car at {car.Transform.Position}");
        Assert.True(worstStuck < 1f, $"held W for {worstStuck:0.0} s without moving");
        Assert.Empty(game.Errors);
    }

    /// <summary>Holds and lets go of the keys a person would for the road ahead.</summary>
    private sealed class KeyboardDriver(InputState input, VehicleController car, List<Vector3> route)
    {
        private List<Vector3> points = route;
        private int next;

        public void Follow(List<Vector3> route)
        {
            points = route;
            next = 0;
        }

        public void Press()
        {
            var t = car.Transform;
            var position = t.Position with { Y = 0 };
            while (next < points.Count - 1 && Vector3.Distance(position, points[next] with { Y = 0 }) < 6f)
            {
                next++;
            }

            var speed = car.CurrentSpeed;
            var target = points[Math.Min(next, points.Count - 1)] with { Y = 0 };
            var toTarget = target - position;
            var forward = t.Forward with { Y = 0 };
            var angle = toTarget.LengthSquared() > 0.01f && forward.LengthSquared() > 1e-4f ? MathUtil.SignedAngle(forward, toTarget, Vector3.UnitY) : 0;

            // Steer while the road ahead is more than a few degrees off the nose; a person lets go in between.
            input.SetHeld(Key.D, angle < -4f);
            input.SetHeld(Key.A, angle > 4f);

            // City speed on the straight, slower into a corner or while pointing off the road ahead.
            var corner = next + 1 < points.Count && Vector3.Distance(position, target) < 18f && Turn(next) > 30f;
            var wanted = corner || MathF.Abs(angle) > 25f ? 22f : 45f;
            input.SetHeld(Key.W, speed < wanted - 2f);
            input.SetHeld(Key.S, speed > wanted + 6f);
        }

        private float Turn(int at)
        {
            var into = points[at] - (at > 0 ? points[at - 1] : car.Transform.Position);
            var outOf = points[at + 1] - points[at];
            return MathUtil.Angle(into with { Y = 0 }, outOf with { Y = 0 });
        }
    }
}
