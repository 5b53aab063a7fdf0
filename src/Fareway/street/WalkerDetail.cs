using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Street;

/// <summary>
/// Spares the walkers' pose work where it cannot be seen: a walker outside the camera's view keeps the pose
/// it has, and one further off than <see cref="fullRateDistance"/> is posed only every
/// <see cref="farPoseEvery"/> frames (its animation's time still runs every frame, so it keeps its pace).
/// </summary>
public sealed class WalkerDetail : Behaviour
{
    public float fullRateDistance = 40f;
    public int farPoseEvery = 3;

    /// <summary>How far outside the view a walker still counts as seen, for the body's size and a wider window.</summary>
    public float viewMargin = 1.5f;

    public List<trafficNew> walkers = [];

    private HumanoidRig?[] rigs = [];
    private int frame;

    protected override void OnFirstFrame()
    {
        rigs = new HumanoidRig?[walkers.Count];
        for (var i = 0; i < walkers.Count; i++)
        {
            rigs[i] = walkers[i].Object.Get<HumanoidRig>();
        }
    }

    protected override void OnLateFrame()
    {
        frame++;
        var camera = World.TryGetSystem<RenderScene>()?.MainCamera;
        if (camera is null)
        {
            return;
        }

        var frustum = Frustum.Of(camera, 16f / 9f, camera.NearPlane, camera.FarPlane);
        var eye = camera.Transform.Position;
        var full = fullRateDistance * fullRateDistance;
        var half = new Vector3(0.5f + viewMargin, 0, 0.5f + viewMargin);
        for (var i = 0; i < rigs.Length; i++)
        {
            if (rigs[i] is not { } rig || rig.Object.IsDestroyed)
            {
                continue;
            }

            var position = rig.Transform.Position;
            var seen = frustum.Touches(position - half, position + half + new Vector3(0, 2f + viewMargin, 0));
            var near = Vector3.DistanceSquared(position, eye) <= full;
            rig.PoseFrozen = !seen || (!near && (frame + i) % farPoseEvery != 0);
        }
    }

    /// <summary>How many walkers were left unposed this frame.</summary>
    public int FrozenCount
    {
        get
        {
            var count = 0;
            foreach (var rig in rigs)
            {
                if (rig is { PoseFrozen: true })
                {
                    count++;
                }
            }

            return count;
        }
    }
}
