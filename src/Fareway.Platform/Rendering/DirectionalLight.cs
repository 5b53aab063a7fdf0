using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Rendering;

/// <summary>The sun: light travelling along its object's forward axis. The first live one lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels in, in the world.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnabled() => World.GetSystem<RenderScene>().AddLight(this);

    protected override void OnDisabled() => World.GetSystem<RenderScene>().RemoveLight(this);
}
