using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Street;

/// <summary>
/// Scatters objects at random points of a fixed box, one a frame, until the count shared by every spawner
/// of this kind for the whole run reaches the cap. It does not look for free space.
///
/// The box is fixed, and lies in the spawner's own frame: a spawner at the origin, unturned and unscaled,
/// scatters over exactly these coordinates, and a scene that wants the box elsewhere (lying flat over its
/// streets, say, with the single z as the height) moves, turns and scales the spawner instead. The objects
/// themselves stand unturned in the world.
/// </summary>
public sealed class SpawnRandom : Behaviour
{
    public const float MinX = -100, MaxX = 680;
    public const float MinY = -640, MaxY = 220;
    public const float MinZ = 25.38465f, MaxZ = 25.38465f;

    public static int currentHumans;

    public List<Template> spawnObj = [];
    public int maxHumans = 100;

    /// <summary>Where the objects go in the hierarchy (the scene root when unset).</summary>
    public SceneObject? parent;

    public RandomSource random = new(1);

    private bool creatingHumans = true;

    public bool IsCreating => creatingHumans;

    public static void ResetStatics() => currentHumans = 0;

    protected override void OnFrame()
    {
        if (!creatingHumans)
        {
            return;
        }

        if (currentHumans >= maxHumans)
        {
            creatingHumans = false;
            return;
        }

        currentHumans++;
        var point = new Vector3(random.Range(MinX, MaxX), random.Range(MinY, MaxY), random.Range(MinZ, MaxZ));
        var created = World.Instantiate(spawnObj[random.Range(0, spawnObj.Count)], parent, Transform.TransformPoint(point));
        created.Transform.Rotation = Quaternion.Identity;
    }
}
