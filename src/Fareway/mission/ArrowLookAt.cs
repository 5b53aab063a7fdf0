using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>A direction arrow that keeps facing the object tagged "Parking" (the bay of the level being played).</summary>
public sealed class ArrowLookAt : Behaviour
{
    public SceneObject? target;

    protected override void OnFirstFrame() => target = World.FindWithTag("Parking");

    protected override void OnFrame()
    {
        // The level opens in the same first frame as the vehicle, so the bay may show up a frame after the arrow starts.
        if (target is null || target.IsDestroyed)
        {
            target = World.FindWithTag("Parking");
            if (target is null)
            {
                return;
            }
        }

        var to = target.Transform.Position - Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() > 1e-4f)
        {
            Transform.Rotation = MathUtil.LookRotation(to, System.Numerics.Vector3.UnitY);
        }
    }
}
