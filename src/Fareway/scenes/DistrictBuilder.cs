using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.City;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes;

/// <summary>The district a level scene is played in, with its shared materials and the chase camera.</summary>
public sealed record District(CityPlan Plan, CityScene City, Palette Palette, FollowCamera Camera);

/// <summary>
/// Builds what the pick-and-drop and the race scenes share: the city district grown from one seed, the
/// day sky and sun, and the chase camera tagged "camera" that the level HUD points at the chosen car.
/// </summary>
public static class DistrictBuilder
{
    public const ulong CitySeed = 7;

    public static District Build(World world, int blocks)
    {
        var palette = new Palette();
        var plan = new CityPlan(blocks, blocks, CitySeed);
        var city = CityBuilder.Build(world, plan, palette);
        var render = world.GetSystem<RenderSettings>();
        render.Sky = new SkyMaterial("Day", Color.FromHex("#4D9BE6"), Color.FromHex("#CFE8F6"), Color.FromHex("#8FA77A"));

        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.55f), Vector3.UnitY);
        sun.Add(new DirectionalLight { Intensity = 1.05f });

        var cameraObject = world.Create("Main camera");
        cameraObject.Tag = "camera";
        cameraObject.Add(new Camera { FieldOfView = 62, FarPlane = 700 });
        var follow = cameraObject.Add<FollowCamera>();
        return new District(plan, city, palette, follow);
    }
}
