namespace Fareway.Platform.Core;

/// <summary>
/// A recipe for objects that can be made many times (a car, a passenger, a coin). The build step gets a
/// fresh root object and fills it with components and children. Creation steps run only once the whole
/// object is built, so behaviours see their children and fields from their very first step.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject root) => build(root);

    public override string ToString() => Name;
}
