using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>
/// The alighting passenger: walks the drop marks away from the car, then stands idle facing its look-at
/// mark and reports the end of the mission once. The passenger leaves the scene 10 seconds later.
/// </summary>
public sealed class passengerDrop : Behaviour
{
    public bool ReachAtShip;

    /// <summary>True only in the frame in which the walk ends.</summary>
    public bool drop;

    public float Speed = 1.6f;
    public int CurWaypoint;
    public Vector3 Target;
    public Vector3 MoveDirection;
    public Vector3 Velocity;
    public bool isActive;
    public AnimationController? m_Animator;

    protected override void OnFirstFrame()
    {
        isActive = false;
        ReachAtShip = false;
        drop = false;
        m_Animator = Get<AnimationController>();
    }

    protected override void OnFrame()
    {
        if (!ReachAtShip && !MarkWalk.Step(Transform, gamePlay.Instance!.WayPoints, Speed, ref CurWaypoint, ref Target, ref MoveDirection, ref Velocity))
        {
            ReachAtShip = true;
            drop = true;
        }

        if (ReachAtShip)
        {
            drop = false;
            Sit();
        }
    }

    private void Sit()
    {
        if (isActive)
        {
            return;
        }

        isActive = true;
        m_Animator!.SetBool("idle", true);
        Get<lookAt>()!.Enabled = true;
        gamePlay.Instance!.levelComplete();
        World.Destroy(Object, 10);
    }
}
