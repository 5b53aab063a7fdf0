using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Street;

/// <summary>
/// What the traffic and walker behaviours share: a loop of waypoints walked or driven endlessly, a forward
/// ray that makes the mover stop for what is in front of it and wait, a horn counted over the stops, and
/// (in vehicle mode) a backward ray that makes it hurry for a while when something is right behind it.
/// The look-ahead <see cref="distanceToTruck"/> chooses the mode: below 5 a walker, above 5 a vehicle,
/// exactly 5 neither (the mover stands and casts nothing).
///
/// The two waits (the end of a stop and the end of a speed-up) are counted down in scaled time at the end
/// of each frame, where timed routines resume, without a routine object per stop, so that a street of
/// movers makes no garbage however often they stop.
/// </summary>
public abstract class WaypointMover : Behaviour
{
    /// <summary>The look-ahead that is neither walker nor vehicle.</summary>
    public const float StandingLookAhead = 5f;

    public const float WalkerWait = 3f;
    public const float VehicleWait = 0.5f;
    public const float SpeedUpSeconds = 4.2f;

    /// <summary>Height above the origin the detection rays start from.</summary>
    public float height = 0.5f;

    /// <summary>Length of the forward ray; also the mode (below 5 walker, above 5 vehicle).</summary>
    public float distanceToTruck = 10f;

    public int currentWayPoint;
    public float speed = 4f;
    public float Rotate_Speed = 4f;
    public bool nowMove = true;
    public bool walkMan;

    /// <summary>True while a vehicle waits after a stop; its wheels stand still meanwhile.</summary>
    public bool pauseTyre;

    /// <summary>
    /// The tags that the forward ray in vehicle mode stops for, and the ones the backward ray hurries for.
    /// Scene content: a scene whose vehicles and people carry other tags names them here.
    /// </summary>
    public string[] vehicleStopTags = ["Player", "traffic", "passenger", "civilian"];

    public string[] followerTags = ["Player", "traffic"];

    /// <summary>
    /// Where two movers hold each other up (each one's ray on the other), the one of the lower rank goes
    /// on; otherwise the two would stop and start in turn for good.
    /// </summary>
    public int giveWayRank;

    protected RaycastHit hit;
    protected float tempSpeed;
    protected bool incresse;
    protected int HornCounter;

    private AnimationController? animator;
    private SoundSource? horn;
    private float stopLeft = -1;
    private float speedUpLeft = -1;

    /// <summary>The mover this one stopped for, until its ray finds the way clear.</summary>
    public WaypointMover? HeldBy { get; private set; }

    public bool IsSpeedingUp => incresse;

    /// <summary>How often this mover has sounded its horn (or, as a walker, spoken up).</summary>
    public int HornsSounded { get; private set; }

    public int Stops => HornCounter;

    public float CruiseSpeed => tempSpeed;

    public bool IsWalker => distanceToTruck < StandingLookAhead;

    public bool IsVehicle => distanceToTruck > StandingLookAhead;

    /// <summary>Walker-mode obstacles of this behaviour.</summary>
    public abstract string[] WalkerStopTags { get; }

    protected abstract int RouteLength { get; }

    protected override void OnFirstFrame()
    {
        animator = Object.Get<AnimationController>();
        horn = Object.Get<SoundSource>();
        // Its first blast mid-level then makes no garbage.
        horn?.Prepare();
        BuildRoute();
        if (walkMan)
        {
            animator?.SetBool("walk", true);
        }

        incresse = false;
        tempSpeed = speed;
    }

    protected override void OnFrame()
    {
        if (IsWalker)
        {
            if (Ahead(WalkerStopTags) && nowMove)
            {
                HornCounter++;
                animator?.SetBool("walk", false);
                nowMove = false;
                WalkerStopped();
                BeginStop();
            }

            if (nowMove && currentWayPoint < RouteLength)
            {
                Step();
            }
        }
        else if (IsVehicle)
        {
            if (Ahead(vehicleStopTags) && nowMove)
            {
                HornCounter++;
                if (HornCounter >= 2)
                {
                    PlayHorn();
                }

                pauseTyre = true;
                nowMove = false;
                BeginStop();
            }

            var origin = Transform.Position + new Vector3(0, height, 0);
            if (!incresse && Cast(origin, -Transform.Forward, distanceToTruck + 1) && HasTag(hit.Object.Tag, followerTags))
            {
                speed *= 2;
                incresse = true;
                speedUpLeft = SpeedUpSeconds;
            }

            if (currentWayPoint < RouteLength && nowMove)
            {
                Step();
            }
        }

        RunWaits(World.Time.Delta);
    }

    /// <summary>Builds the route at start, when the behaviour builds one.</summary>
    protected virtual void BuildRoute()
    {
    }

    /// <summary>What a walker does besides stopping when it stops.</summary>
    protected virtual void WalkerStopped()
    {
    }

    /// <summary>One step towards the target waypoint.</summary>
    protected abstract void Step();

    protected void PlayHorn()
    {
        HornsSounded++;
        horn?.Play();
    }

    /// <summary>The forward ray: true when it hits something tagged one of <paramref name="tags"/> that this mover should stop for.</summary>
    private bool Ahead(string[] tags)
    {
        var origin = Transform.Position + new Vector3(0, height, 0);
        if (!Cast(origin, Transform.Forward, distanceToTruck) || !HasTag(hit.Object.Tag, tags))
        {
            if (nowMove)
            {
                HeldBy = null;
            }

            return false;
        }

        var other = hit.Object.Get<WaypointMover>();
        if (other is not null && other.HeldBy == this && giveWayRank < other.giveWayRank)
        {
            // The other one is held up by this one: this one goes first.
            return false;
        }

        if (nowMove)
        {
            HeldBy = other;
        }

        return true;
    }

    private bool Cast(Vector3 origin, Vector3 direction, float length) =>
        World.Physics().Raycast(origin, direction, out hit, length, PhysicsLayers.Default, Object);

    private void BeginStop() => stopLeft = walkMan ? WalkerWait : VehicleWait;

    private void RunWaits(float dt)
    {
        if (stopLeft >= 0)
        {
            stopLeft -= dt;
            if (stopLeft <= 0)
            {
                stopLeft = -1;
                make();
            }
        }

        if (speedUpLeft >= 0)
        {
            speedUpLeft -= dt;
            if (speedUpLeft <= 0)
            {
                speedUpLeft = -1;
                makeSlowSpeed();
            }
        }
    }

    /// <summary>The end of a stop.</summary>
    private void make()
    {
        if (walkMan)
        {
            animator?.SetBool("walk", true);
        }

        nowMove = true;
        pauseTyre = false;
        if (HornCounter > 3)
        {
            HornCounter = 0;
        }
    }

    /// <summary>The end of a speed-up.</summary>
    private void makeSlowSpeed()
    {
        incresse = false;
        speed = tempSpeed;
    }

    private static bool HasTag(string tag, string[] tags)
    {
        foreach (var t in tags)
        {
            if (t == tag)
            {
                return true;
            }
        }

        return false;
    }
}
