using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>Keeps this object over the player's vehicle (a map view, say): the player's x and z, its own height.</summary>
public sealed class followPlayer : Behaviour
{
    public SceneObject? target;

    protected override void OnEnabled() => target = World.FindWithTag("Player");

    protected override void OnLateFrame()
    {
        if (target is null || target.IsDestroyed)
        {
            target = World.FindWithTag("Player");
            if (target is null)
            {
                // Between one player and the next there is nothing to follow: stay put.
                return;
            }
        }

        var at = target.Transform.Position;
        var position = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(at.X, position.Y, at.Z);
    }
}
