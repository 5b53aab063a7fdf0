using Fareway.Platform.Animation;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>
/// The race opponent's mission, on the AI taxi: it stops in its own pick-up zone once it has spent a
/// little time there and lets its passenger board, is released when the passenger is seated, and stops
/// in its own drop zone to let them out. <see cref="iswin"/> is set the moment it enters that zone; the
/// player's mission controller clears it at the start of every mission and reads it when the player
/// reaches their own drop point. The opponent has no countdown and no ending of its own.
/// </summary>
public sealed class AIgamePlay : Behaviour, ITriggerListener
{
    /// <summary>Time the taxi must have spent in its pick-up zone, over all its visits, before it stops there.</summary>
    public const float PickUpDwell = 0.2f;

    /// <summary>The opponent controller of the current scene.</summary>
    public static AIgamePlay? Instance;

    /// <summary>The opponent has reached its drop point. In a scene without an opponent it stays false.</summary>
    public static bool iswin;

    /// <summary>Where the passenger stands to open the door, the door part that swings, and the seat.</summary>
    public Transform? handleTrigger;
    public Transform? door;
    public Transform? sitPoint;

    /// <summary>Marks the passenger walks from the pick-up to the taxi, and away from it after the drop.</summary>
    public List<Transform> PicKWayPoints = [];
    public List<Transform> WayPoints = [];

    public bool isSit;
    public bool isDrop;

    /// <summary>Seconds spent inside the pick-up zone; never reset, so separate visits add up.</summary>
    public float sitWaitTime;

    /// <summary>Set while the taxi is held at a zone; nothing reads it.</summary>
    public bool stopTime;

    internal static void ResetStatics()
    {
        Instance = null;
        iswin = false;
    }

    protected override void OnFirstFrame()
    {
        Instance = this;
        sitWaitTime = 0;
        isSit = false;
        isDrop = false;
        stopTime = false;
        iswin = false;
    }

    void ITriggerListener.OnTriggerStaying(Collider other)
    {
        if (other.Tag == "opponentpick")
        {
            sitWaitTime += World.Time.FixedDelta;
            if (sitWaitTime > PickUpDwell && !isSit)
            {
                Hold();
                var passenger = other.Transform.Parent!.Find("opponentPassenger")!.Object;
                passenger.Get<AIlookAt>()!.Enabled = false;
                passenger.Get<AnimationController>()!.SetBool("idle", false);
                passenger.Get<AIpassengerMoveAndSit>()!.Enabled = true;
                isSit = true;
                World.Destroy(other.Object, 1);
                stopTime = true;
            }
        }
        else if (other.Tag == "opponentdrop" && !isDrop)
        {
            if (!iswin)
            {
                iswin = true;
            }

            Hold();
            AIpassengerMoveAndSit.AIisdrop = true;
            isDrop = true;
            World.Destroy(other.Object, 1);
            stopTime = true;
        }
    }

    /// <summary>The passenger is seated: the AI driver has the taxi again.</summary>
    public void EnableCarControll()
    {
        Get<VehicleController>()!.Enabled = true;
        Get<RigidBody>()!.IsKinematic = false;
        World.GetSystem<AudioSystem>().Paused = false;
        stopTime = false;
    }

    /// <summary>The opponent never fails: the race ends with the player's mission.</summary>
    public void levelFail()
    {
    }

    private void Hold()
    {
        Get<VehicleController>()!.Enabled = false;
        Get<RigidBody>()!.IsKinematic = true;
    }
}
