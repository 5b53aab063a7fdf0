using Fareway.Platform.Core;

namespace Fareway.Platform.Physics;

/// <summary>Short ways to the world's physics from game code.</summary>
public static class PhysicsWorldExtensions
{
    /// <summary>The world's physics: rays, overlaps, gravity.</summary>
    public static PhysicsSystem Physics(this World world) => world.GetSystem<PhysicsSystem>();
}
