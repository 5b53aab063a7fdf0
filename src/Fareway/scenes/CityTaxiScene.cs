using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Scenes.City;
using Fareway.Scenes.Kit;
using Fareway.Scenes.Taxi;

namespace Fareway.Scenes;

/// <summary>Builds the fifteen city taxi missions and the free ride with its city route.</summary>
public static class CityTaxiScene
{
    public const ulong CitySeed = 11;

    /// <summary>Blocks along each side of the city.</summary>
    public const int Blocks = 6;

    public static void Build(World world)
    {
        var palette = new Palette();
        var plan = new CityPlan(Blocks, Blocks, CitySeed);
        var city = CityBuilder.Build(world, plan, palette);
        var render = world.GetSystem<RenderSettings>();
        render.Sky = new SkyMaterial("Day", Color.FromHex("#4D9BE6"), Color.FromHex("#CFE8F6"), Color.FromHex("#8FA77A"));
        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.55f), Vector3.UnitY);
        sun.Add(new DirectionalLight { Intensity = 1.05f });

        var layout = GridTaxiLayout.For(plan);
        foreach (var water in layout.Water)
        {
            Shapes.Box(city.Root, world, "Pond", water.Centre with { Y = 0.03f }, new Vector3(water.Size.X, 0.04f, water.Size.Z), palette.Water);
        }

        TaxiSceneBuilder.Build(world, layout, palette);
    }
}
