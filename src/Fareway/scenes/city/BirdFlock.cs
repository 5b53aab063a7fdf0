using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Scenes.Kit;
using Fareway.Street;

namespace Fareway.Scenes.City;

/// <summary>
/// Gulls gliding in circles over a city's rooftops, scattered by a <see cref="SpawnRandom"/>. Its box is
/// fixed and has one value of z, so the spawner is laid flat (its z axis up) and scaled to cover the given
/// ground rectangle, its single z becoming the one height the flock glides at; each gull circles its own
/// spawn point at its own pace.
/// </summary>
public static class BirdFlock
{
    /// <summary>Gulls over a "GamePlay"-sized district.</summary>
    public const int DistrictBirds = 40;

    /// <summary>Above the district's tallest roofs (34 m on a kerb).</summary>
    public const float GlideHeight = 42f;

    public static SpawnRandom Build(World world, Palette palette, Vector2 groundMin, Vector2 groundMax, int count, float height = GlideHeight, ulong seed = 41)
    {
        var root = world.Create("Birds");
        var spawnerObject = world.Create("Bird scatter", root);
        var boxSpanX = SpawnRandom.MaxX - SpawnRandom.MinX;
        var boxSpanY = SpawnRandom.MaxY - SpawnRandom.MinY;
        // As large as fits the rectangle both ways.
        var scale = MathF.Min((groundMax.X - groundMin.X) / boxSpanX, (groundMax.Y - groundMin.Y) / boxSpanY);
        var centre = (groundMin + groundMax) / 2;

        // Laid flat: the box's x stays x, its y runs along -z and its z is the height.
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var boxCentre = new Vector3((SpawnRandom.MinX + SpawnRandom.MaxX) / 2, (SpawnRandom.MinY + SpawnRandom.MaxY) / 2, SpawnRandom.MinZ);
        var boxCentreInWorld = Vector3.Transform(boxCentre, flat) * scale;
        spawnerObject.Transform.LocalScale = new Vector3(scale);
        spawnerObject.Transform.Rotation = flat;
        spawnerObject.Transform.Position = new Vector3(centre.X, height, centre.Y) - boxCentreInWorld;

        var random = new RandomSource(seed * 13 + 1);
        var feathers = palette.Solid("#EEF0F2");
        var wings = palette.Solid("#B9BEC6");
        var template = new Template("Gull", gull => Gull(gull, feathers, wings, random));
        return spawnerObject.Add(new SpawnRandom { spawnObj = [template], maxHumans = count, parent = root, random = new RandomSource(seed) });
    }

    private static void Gull(SceneObject gull, Material feathers, Material wings, RandomSource random)
    {
        var world = gull.World;
        var clockwise = random.Range(0, 2) == 0;
        var circle = world.Create("Circle", gull);
        circle.Add(new Spin { DegreesPerSecond = (clockwise ? -1 : 1) * random.Range(14f, 26f) });
        var bird = Shapes.Mark(circle, world, "Bird", new Vector3(random.Range(6f, 14f), random.Range(-2f, 2f), 0));
        // Turning about the vertical the positive way carries a point on +x towards -z.
        bird.Transform.LocalRotation = Shapes.Facing(clockwise ? Vector3.UnitZ : -Vector3.UnitZ) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (clockwise ? 1 : -1) * 0.25f);
        Shapes.Box(bird, world, "Gull body", Vector3.Zero, new Vector3(0.22f, 0.2f, 0.7f), feathers, isStatic: false);
        Shapes.Box(bird, world, "Gull wings", new Vector3(0, 0.05f, 0.05f), new Vector3(1.5f, 0.04f, 0.3f), wings, isStatic: false);
    }
}
