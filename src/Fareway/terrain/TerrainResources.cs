namespace Fareway.Terrain;

/// <summary>
/// The game's resources found by name, as the terrain passes load them: tree templates ("BigTree", "Tree")
/// and grass textures ("Grass", "Grass2"). Whoever builds a terrain puts them here first; a name nobody put
/// here loads as nothing.
/// </summary>
public static class TerrainResources
{
    private static readonly Dictionary<string, object> resources = new(StringComparer.Ordinal);

    public static void Put(string name, object resource)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(resource);
        resources[name] = resource;
    }

    /// <summary>The resource of that name, or null.</summary>
    public static object? Load(string name) => resources.GetValueOrDefault(name);

    internal static void ResetStatics() => resources.Clear();
}
