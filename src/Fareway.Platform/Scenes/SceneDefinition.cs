using Fareway.Platform.Core;

namespace Fareway.Platform.Scenes;

/// <summary>
/// One scene of the build: its build index, the names it answers to, and the builder that fills the
/// world with its objects. Builders run inside a build batch, so creation steps see finished hierarchies.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(int buildIndex, IReadOnlyList<string> names, Action<World> build)
    {
        if (names.Count == 0)
        {
            throw new ArgumentException("A scene needs at least one name.", nameof(names));
        }

        BuildIndex = buildIndex;
        Names = names;
        Build = build;
    }

    /// <summary>Position in the build list; negative for scenes outside it (development scenes).</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<string> Names { get; }

    /// <summary>The scene's main name.</summary>
    public string Name => Names[0];

    public Action<World> Build { get; }

    public bool Answers(string name) => Names.Contains(name, StringComparer.Ordinal);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
