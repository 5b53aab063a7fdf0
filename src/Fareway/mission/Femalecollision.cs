using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>
/// The female fares of a city route, on the player's vehicle: driving into a fare's pick-up stop sets the
/// fare walking to the vehicle and lights their drop stop; driving into a drop stop shows the fare there,
/// and three seconds later the complete panel and the taxi progress of the scene.
/// </summary>
public sealed class Femalecollision : Behaviour, ITriggerListener
{
    /// <summary>A drop has happened since the last pick-up.</summary>
    public static bool DropPassenger;

    public PassengerScript? f1;
    public PassengerScript? FD1;
    public PassengerScript? f2;
    public PassengerScript? FD2;
    public PassengerScript? f3;
    public PassengerScript? FD3;
    public AudioClip? f1picksound;
    public AudioClip? f2picksound;
    public AudioClip? f3picksound;
    public AudioClip? f1dropsound;
    public SceneObject? comp;

    /// <summary>The three drop stops, lit by the pick-ups of fares 1 to 3.</summary>
    public List<SceneObject?> dropstop = [null, null, null];

    /// <summary>The coins a delivered fare pays; the scene sets it.</summary>
    public int fare;

    internal static void ResetStatics() => DropPassenger = false;

    protected override void OnFirstFrame()
    {
        FD1!.Object.SetActive(false);
        FD2!.Object.SetActive(false);
        FD3!.Object.SetActive(false);
        f1!.Enabled = false;
        f2!.Enabled = false;
        f3!.Enabled = false;
        FD1.Enabled = false;
        FD2.Enabled = false;
        FD3.Enabled = false;
    }

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        if (other.Tag == "pickf1")
        {
            PickUp(other, f1picksound, f1, 0);
        }

        if (other.Tag == "pickf2")
        {
            PickUp(other, f2picksound, f2, 1);
        }

        if (other.Tag == "pickf3")
        {
            PickUp(other, f3picksound, f3, 2);
        }

        if (other.Tag == "dropf1")
        {
            Drop(other, FD1);
        }

        if (other.Tag == "dropf2")
        {
            Drop(other, FD2);
        }

        if (other.Tag == "dropf3")
        {
            Drop(other, FD3);
        }
    }

    private void PickUp(Collider stop, AudioClip? sound, PassengerScript? waiting, int drop)
    {
        DropPassenger = false;
        RouteStops.PickUp(this, stop, sound!, waiting!, dropstop[drop]!);
    }

    private void Drop(Collider stop, PassengerScript? shown)
    {
        RouteStops.ShowDropped(shown!);
        DropPassenger = true;
        World.Destroy(stop.Object);
        // Unlike the male stops, the drop is heard after its stop is gone.
        World.GetSystem<AudioSystem>().FireAndForget(f1dropsound!, Transform.Position);
        StartRoutine(RouteStops.Complete(World, fare, comp!), "Complete");
    }
}
