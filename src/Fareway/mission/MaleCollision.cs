using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>
/// The male fares of a city route, on the player's vehicle: driving into a fare's pick-up stop sets the
/// fare walking to the vehicle and lights their drop stop; driving into a drop stop shows the fare there,
/// and three seconds later the complete panel and the taxi progress of the scene.
/// </summary>
public sealed class MaleCollision : Behaviour, ITriggerListener
{
    /// <summary>A drop has happened since the last pick-up.</summary>
    public static bool DropPassenger;

    public PassengerScript? M1;
    public PassengerScript? MD1;
    public PassengerScript? M2;
    public PassengerScript? MD2;
    public PassengerScript? M3;
    public PassengerScript? MD3;
    public AudioClip? m1picksound;
    public AudioClip? m2picksound;
    public AudioClip? m3picksound;
    public AudioClip? m1dropsound;
    public SceneObject? comp;

    /// <summary>The three drop stops, lit by the pick-ups of fares 1 to 3.</summary>
    public List<SceneObject?> dropstop = [null, null, null];

    /// <summary>The coins a delivered fare pays; the scene sets it.</summary>
    public int fare;

    internal static void ResetStatics() => DropPassenger = false;

    protected override void OnFirstFrame()
    {
        MD1!.Object.SetActive(false);
        MD2!.Object.SetActive(false);
        MD3!.Object.SetActive(false);
        M1!.Enabled = false;
        M2!.Enabled = false;
        M3!.Enabled = false;
        MD1.Enabled = false;
        MD2.Enabled = false;
        MD3.Enabled = false;
    }

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        if (other.Tag == "pickm1")
        {
            PickUp(other, m1picksound, M1, 0);
        }

        if (other.Tag == "pickm2")
        {
            PickUp(other, m2picksound, M2, 1);
        }

        if (other.Tag == "pickm3")
        {
            PickUp(other, m3picksound, M3, 2);
        }

        if (other.Tag == "dropm1")
        {
            Drop(other, MD1);
        }

        if (other.Tag == "dropm2")
        {
            Drop(other, MD2);
        }

        if (other.Tag == "dropm3")
        {
            Drop(other, MD3);
        }
    }

    private void PickUp(Collider stop, AudioClip? sound, PassengerScript? waiting, int drop)
    {
        DropPassenger = false;
        RouteStops.PickUp(this, stop, sound!, waiting!, dropstop[drop]!);
    }

    private void Drop(Collider stop, PassengerScript? shown)
    {
        World.GetSystem<AudioSystem>().FireAndForget(m1dropsound!, Transform.Position);
        RouteStops.ShowDropped(shown!);
        DropPassenger = true;
        World.Destroy(stop.Object);
        StartRoutine(RouteStops.Complete(World, fare, comp!), "Complete");
    }
}
