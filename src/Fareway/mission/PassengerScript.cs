using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>
/// A fare of a city route. A waiting fare, once its stop enables it, walks straight to the nearer of the
/// vehicle's two doors, holding the vehicle where it stands, and vanishes into it. A fare shown at its drop
/// stop (already inside) idles for a while and vanishes; right after a female drop it walks off at once.
/// </summary>
public sealed class PassengerScript : Behaviour
{
    public SceneObject? bus;

    /// <summary>The two door marks; an empty one is filled at start with "Door1" or "Door2".</summary>
    public List<SceneObject?> busDoor = [null, null];

    public int moveToward;
    public float speedMoving = 1.6f;
    public bool inBus;
    public bool destReached;
    public float disappearAfter = 3f;

    /// <summary>1 plays "walk" and "idle"; anything else "maleWalk" and "maleIdle".</summary>
    public int Gender;

    public float time;

    private ClipPlayer? clips;

    private string WalkClip => Gender == 1 ? "walk" : "maleWalk";

    private string IdleClip => Gender == 1 ? "idle" : "maleIdle";

    protected override void OnFirstFrame()
    {
        bus ??= World.FindWithTag("Player");
        busDoor[0] ??= World.Find("Door1");
        busDoor[1] ??= World.Find("Door2");
        var position = Transform.Position;
        moveToward = (busDoor[0]!.Transform.Position - position).Length() < (busDoor[1]!.Transform.Position - position).Length() ? 0 : 1;
        clips = Get<ClipPlayer>();
    }

    protected override void OnFrame()
    {
        var door = busDoor[moveToward]!.Transform.Position;
        var d = (door - Transform.Position).Length();
        if (d > 2 && !inBus)
        {
            Transform.MoveTowards(door, speedMoving * World.Time.Delta);
            clips?.Play(WalkClip);
            MarkWalk.Face(Transform, door);
            var body = bus!.Get<RigidBody>()!;
            body.Velocity = new System.Numerics.Vector3(0, body.Velocity.Y, 0);
        }
        else if (d <= 2 && !inBus)
        {
            inBus = true;
            Transform.SetParent(bus!.Transform, keepWorldPose: true);
            Object.SetActive(false);
        }
        else if (Femalecollision.DropPassenger)
        {
            clips?.Play(WalkClip);
            Object.SetActive(false);
        }
        else if (time < disappearAfter)
        {
            time += World.Time.Delta;
            clips?.Play(IdleClip);
            destReached = true;
        }
        else
        {
            Object.SetActive(false);
        }
    }
}
