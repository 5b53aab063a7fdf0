using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Street;

/// <summary>
/// Spares the walkers' pose work where it cannot be seen: a walker outside the camera's view keeps the pose
/// it has, and one further off than <see cref="fullRateDistance"/> is posed only every
/// <see cref="farPoseEvery"/> frames (its animation's time still runs every frame, so it keeps its pace).
/// Beyond <see cref="drawDistance"/> a walker is a pixel or two tall: it is not drawn at all until it comes
/// back within a few metres less (so one at the edge does not flicker).
/// </summary>
public sealed class WalkerDetail : Behaviour
{
    public float fullRateDistance = 40f;
    public int farPoseEvery = 3;
    public float drawDistance = 110f;
    public float drawHysteresis = 8f;

    /// <summary>How far outside the view a walker still counts as seen, for the body's size and a wider window.</summary>
    public float viewMargin = 1.5f;

    public List<trafficNew> walkers = [];

    private HumanoidRig?[] rigs = [];
    private MeshRenderer[][] renderers = [];
    private bool[] hidden = [];
    private int frame;

    public int HiddenCount => hidden.Count(h => h);

    protected override void OnFirstFrame()
    {
        rigs = new HumanoidRig?[walkers.Count];
        renderers = new MeshRenderer[walkers.Count][];
        hidden = new bool[walkers.Count];
        for (var i = 0; i < walkers.Count; i++)
        {
            rigs[i] = walkers[i].Object.Get<HumanoidRig>();
            renderers[i] = [.. walkers[i].Object.GetAllInChildren<MeshRenderer>(includeInactive: true)];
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
            var distance = Vector3.Distance(position, eye);
            var hide = hidden[i] ? distance > drawDistance - drawHysteresis : distance > drawDistance;
            if (hide != hidden[i])
            {
                hidden[i] = hide;
                foreach (var renderer in renderers[i])
                {
                    renderer.Enabled = !hide;
                }
            }

            var seen = !hide && frustum.Touches(position - half, position + half + new Vector3(0, 2f + viewMargin, 0));
            var near = distance * distance <= full;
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
