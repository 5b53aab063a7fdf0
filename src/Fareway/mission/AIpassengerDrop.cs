using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>
/// The race opponent's alighting passenger: walks the opponent's drop marks away from its taxi, then
/// stands idle and leaves the scene 10 seconds after arriving. It reports nothing: the race is decided
/// when the opponent enters its drop zone.
/// </summary>
public sealed class AIpassengerDrop : Behaviour
{
    public bool ReachAtShip;

    /// <summary>True only in the frame in which the walk ends.</summary>
    public bool drop;

    public float Speed = 1.6f;
    public int CurWaypoint;
    public Vector3 Target;
    public Vector3 MoveDirection;
    public Vector3 Velocity;
    public AnimationController? m_Animator;

    // Only the first removal asked for counts, 10 s after arrival; later asks would change nothing.
    private bool removalAsked;

    protected override void OnFirstFrame()
    {
        ReachAtShip = false;
        drop = false;
        m_Animator = Get<AnimationController>();
    }

    protected override void OnFrame()
    {
        if (!ReachAtShip && !MarkWalk.Step(Transform, AIgamePlay.Instance!.WayPoints, Speed, ref CurWaypoint, ref Target, ref MoveDirection, ref Velocity))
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
        m_Animator!.SetBool("idle", true);
        Get<AIlookAt>()!.Enabled = true;
        destroyPassenger();
    }

    private void destroyPassenger()
    {
        if (!removalAsked)
        {
            removalAsked = true;
            World.Destroy(Object, 10);
        }
    }
}
