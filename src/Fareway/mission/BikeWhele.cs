using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>A vehicle's wheels in shallow water: entering a "watersplash" shows the wet tyres and their splashes, leaving hides them.</summary>
public sealed class BikeWhele : Behaviour, ITriggerListener
{
    public SceneObject? tyre1;
    public SceneObject? tyre2;
    public SceneObject? tyre1splash;
    public SceneObject? tyre2splash;

    /// <summary>Degrees the tyres turn once on entering the water.</summary>
    public float speed = 5;

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        if (other.Tag != "watersplash")
        {
            return;
        }

        tyre1!.SetActive(true);
        tyre2!.SetActive(true);
        tyre1splash!.SetActive(true);
        tyre2splash!.SetActive(true);
        tyre1.Transform.Rotate(Vector3.UnitX, speed);
        tyre2.Transform.Rotate(Vector3.UnitX, speed);
    }

    void ITriggerListener.OnTriggerExited(Collider other)
    {
        if (other.Tag != "watersplash")
        {
            return;
        }

        tyre1!.SetActive(false);
        tyre2!.SetActive(false);
        tyre1splash!.SetActive(false);
        tyre2splash!.SetActive(false);
    }
}
