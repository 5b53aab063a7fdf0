using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.City;

/// <summary>What the taxi city's builder made: the city's objects and plan, and the layout the taxi scene places its missions by.</summary>
public sealed record CityTaxiMapScene(CityScene City, TaxiMapLayout Layout, Palette Palette);

/// <summary>
/// Builds the city the taxi missions are played in: the districts of <see cref="CityDistricts.TaxiCity"/> grown
/// from one seed by the same builder as the pick-and-drop district, the day sky and the sun, and returns the
/// layout of its missions (start points, the fifteen jobs, the city route's fares, the river's hazards, the
/// lane graph and the mini-map's rectangle). No camera, car or HUD: the taxi scene adds those.
/// </summary>
public static class CityTaxiMap
{
    public const ulong CitySeed = 7;

    /// <summary>The seed the missions are placed with.</summary>
    public const ulong PlacementSeed = 11;

    private static readonly Lazy<(CityPlan Plan, TaxiMapLayout Layout)> Planned = new(() =>
    {
        var plan = Plan();
        return (plan, CityTaxiPlacement.Place(plan, CityLanes.Graph(plan), PlacementSeed));
    });

    /// <summary>The taxi city's plan (a new one each call; the same every time).</summary>
    public static CityPlan Plan() => new(CityDistricts.TaxiCity(), CitySeed);

    /// <summary>
    /// The layout of the missions, placed once per run: the placement measures hundreds of drives, and
    /// the plan and its layout never change. Its road graph is shared and must be read, not changed.
    /// </summary>
    public static TaxiMapLayout Layout => Planned.Value.Layout;

    public static CityTaxiMapScene Build(World world, Palette? palette = null)
    {
        palette ??= new Palette();
        var (plan, layout) = Planned.Value;
        var city = CityBuilder.Build(world, plan, palette);
        var render = world.GetSystem<RenderSettings>();
        render.Sky = new SkyMaterial("Day", Color.FromHex("#4D9BE6"), Color.FromHex("#CFE8F6"), Color.FromHex("#8FA77A"));
        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.55f), Vector3.UnitY);
        sun.Add(new DirectionalLight { Intensity = 1.05f });
        return new CityTaxiMapScene(city, layout, palette);
    }
}
