using Fareway.Platform.Core;

namespace Fareway.Platform.Animation;

/// <summary>Advances every live animation controller and clip player once a frame in scaled time, then poses the rigs.</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<IAnimated> players = [];
    private readonly List<HumanoidRig> rigs = [];

    public override int Order => -100;

    internal void Add(IAnimated player)
    {
        if (!players.Contains(player))
        {
            players.Add(player);
        }
    }

    internal void Remove(IAnimated player) => players.Remove(player);

    internal void Add(HumanoidRig rig)
    {
        if (!rigs.Contains(rig))
        {
            rigs.Add(rig);
        }
    }

    internal void Remove(HumanoidRig rig) => rigs.Remove(rig);

    protected override void Frame()
    {
        var dt = World.Time.Delta;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            try
            {
                player.Advance(dt);
            }
            catch (Exception ex)
            {
                if (player is Component c)
                {
                    World.ReportError(c, "Advance", ex);
                }
            }
        }

        for (var i = 0; i < rigs.Count; i++)
        {
            rigs[i].Apply();
        }
    }
}

/// <summary>Something the animation system advances each frame and a rig can take a pose from.</summary>
internal interface IAnimated
{
    void Advance(float dt);

    /// <summary>The pose now: the current motion at its normalized time, blended from the previous one.</summary>
    void Sample(out HumanoidPose pose);
}
