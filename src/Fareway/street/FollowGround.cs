using Fareway.Platform.Core;

namespace Fareway.Street;

/// <summary>
/// Keeps a mover's feet on uneven ground: after the frame's movement (which keeps its height) the object is
/// set on the ground's height under it. The height is read through a delegate given once at build time, so
/// following the ground makes no garbage.
/// </summary>
public sealed class FollowGround : Behaviour
{
    /// <summary>The ground's height at a world (x, z).</summary>
    public Func<float, float, float>? groundHeight;

    protected override void OnFirstFrame() => Settle();

    protected override void OnLateFrame() => Settle();

    private void Settle()
    {
        if (groundHeight is null)
        {
            return;
        }

        var position = Transform.Position;
        Transform.Position = position with { Y = groundHeight(position.X, position.Z) };
    }
}
