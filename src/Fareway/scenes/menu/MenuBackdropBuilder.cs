using System.Numerics;
using Fareway.City;
using Fareway.Menus;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Scenes.City;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.Menu;

/// <summary>
/// The 3D scene behind the menus: a corner of the GamePlay district in daylight, and the showrooms'
/// podium in the middle of a crossing with the chosen taxi turning slowly on it, seen from the side so the
/// panels leave it in view.
/// </summary>
public static class MenuBackdropBuilder
{
    /// <summary>Blocks along each side of the district behind the menu.</summary>
    public const int Blocks = 3;

    /// <summary>Builds the backdrop; returns the menu's music and the showrooms' podium.</summary>
    public static (SoundSource Music, ShowroomPodium Podium) Build(World world)
    {
        var palette = new Palette();
        var plan = new CityPlan(Blocks, Blocks, GamePlayScene.CitySeed);
        CityBuilder.Build(world, plan, palette);
        world.GetSystem<RenderSettings>().Sky = new SkyMaterial("Day", Color.FromHex("#4D9BE6"), Color.FromHex("#CFE8F6"), Color.FromHex("#8FA77A"));
        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.55f), Vector3.UnitY);
        sun.Add(new DirectionalLight { Intensity = 1.05f });

        var crossing = CityPlan.Node(1, 1);
        var podium = PodiumBuilder.Build(world, crossing, palette);

        var camera = world.Create("Main camera");
        camera.Tag = "camera";
        camera.Add(new Camera { FieldOfView = 50, FarPlane = 500 });
        var eye = crossing + new Vector3(5.5f, 3.4f, -8.5f);
        // Looking a little to the taxi's left puts it in the right half of the screen, beside the panels.
        var aim = crossing + new Vector3(2.6f, 0.9f, 1.2f);
        camera.Transform.Position = eye;
        camera.Transform.Rotation = MathUtil.LookRotation(aim - eye, Vector3.UnitY);

        var music = world.Create("Music");
        return (music.Add(new SoundSource { Clip = world.GetSystem<ClipLibrary>().Get(ClipNames.Music), Loop = true, Volume = 0.35f, PlayOnEnable = true }), podium);
    }
}
