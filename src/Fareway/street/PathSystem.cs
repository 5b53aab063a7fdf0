using Fareway.Platform.Core;
using Fareway.Platform.Navigation;
using Fareway.Platform.Physics;

namespace Fareway.Street;

/// <summary>
/// Fills a scene with people at the start of a level, one attempt a frame: a random point in a sphere round
/// the origin, moved to the nearest walkable point of the area "Enviro", and used only when no person or
/// vehicle stands within <see cref="clearRadius"/> of it (25 m unless the scene says otherwise). The count is
/// shared by every spawner of this kind for the whole run, so once the cap is reached no later spawner, in
/// this scene or a later one, creates anyone.
///
/// The clear distance is the scene's to choose because it decides how many people fit at all: 25 m between
/// people keeps each one a disc of about 490 m² of its own, so a cap of 100 needs some 90,000 m² of open
/// walkable ground once people land at random (the whole five-by-five district is 62,500 m², streets
/// included), and a spawn sphere of 25 m holds five or six. A scene sets the distance its open ground and
/// its cap can hold; a spawner that cannot reach its cap keeps trying, one attempt a frame, as it would
/// anyway with a full sphere.
/// </summary>
public sealed class PathSystem : Behaviour
{
    public const string Area = "Enviro";
    public const float NavSearchDistance = 2000f;
    public const float ClearRadius = 25f;

    public static int currentHumans;

    public List<Template> characters = [];
    public int maxHumans = 100;
    public float spawnRadius = 25f;
    public SceneObject? originPointObject;

    /// <summary>No person or vehicle may stand this close to a new person.</summary>
    public float clearRadius = ClearRadius;

    /// <summary>What counts as a person or a vehicle in the way. Scene content, like every tag.</summary>
    public string[] clearOfTags = ["Human", "Vehicle"];

    /// <summary>Where the spawned people go in the hierarchy (the scene root when unset).</summary>
    public SceneObject? parent;

    /// <summary>Seeded per scene, so the same seed places the same people.</summary>
    public RandomSource random = new(1);

    private readonly List<Collider> nearby = new(32);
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

        CeateAIHuman(characters[random.Range(0, characters.Count)]);
    }

    private void CeateAIHuman(Template template)
    {
        var origin = originPointObject?.Transform.Position ?? Transform.Position;
        var candidate = random.InsideUnitSphere() * spawnRadius + origin;
        if (!World.GetSystem<NavMesh>().SamplePosition(candidate, NavSearchDistance, Area, out var navHit))
        {
            return;
        }

        nearby.Clear();
        World.Physics().OverlapSphere(navHit.Position, clearRadius, nearby);
        foreach (var collider in nearby)
        {
            foreach (var tag in clearOfTags)
            {
                if (collider.Object.Tag == tag)
                {
                    return;
                }
            }
        }

        if (currentHumans < maxHumans)
        {
            currentHumans++;
            World.Instantiate(template, parent, navHit.Position, System.Numerics.Quaternion.Identity);
        }
    }
}
