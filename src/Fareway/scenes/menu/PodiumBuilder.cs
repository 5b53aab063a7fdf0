using System.Numerics;
using Fareway.Menus;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.Menu;

/// <summary>
/// The showrooms' podium in the crossing behind the menus: a low turning disc with every garage car and
/// every showroom vehicle on it, one shown at a time. The cars are for show, not for the road: no
/// physics, no driving, no engine.
/// </summary>
public static class PodiumBuilder
{
    /// <summary>How high the disc stands; the cars stand on it.</summary>
    public const float Height = 0.22f;

    public const float Radius = 3.3f;

    public static ShowroomPodium Build(World world, Vector3 spot, Palette palette)
    {
        var podium = world.Create("Podium", spot);
        // A dark disc on a slightly wider yellow one: the yellow shows as a band round the foot.
        var rim = Height * 0.55f;
        Shapes.Cylinder(podium, world, "Podium rim", new Vector3(0, rim / 2, 0), new Vector3(Radius * 2 + 0.3f, rim, Radius * 2 + 0.3f), palette.Solid("#FFC928"));
        Shapes.Cylinder(podium, world, "Podium base", new Vector3(0, Height / 2, 0), new Vector3(Radius * 2, Height, Radius * 2), palette.Solid("#3A4356"));
        var turning = world.Create("Podium top", podium);
        turning.Transform.LocalPosition = new Vector3(0, Height, 0);
        turning.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        turning.Add(new Turntable { degreesPerSecond = 14f });

        var display = podium.Add<ShowroomPodium>();
        display.garageCars = [.. TaxiBuilder.Models.Select(m => Car(world, turning, "Garage " + m.Name, m, palette))];
        display.showroomVehicles = [.. ParkingVehicles.Models.Select(m => Car(world, turning, "Showroom " + m.Name, m, palette))];
        return display;
    }

    private static SceneObject Car(World world, SceneObject turning, string name, TaxiModel model, Palette palette)
    {
        var car = world.Create(name, turning);
        TaxiBuilder.Build(world, car, model, palette);
        car.Get<RigidBody>()!.IsKinematic = true;
        car.Get<VehicleController>()!.Enabled = false;
        if (car.Get<SoundSource>() is { } hum)
        {
            hum.Mute = true;
        }

        car.SetActive(false);
        return car;
    }
}
