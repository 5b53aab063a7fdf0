using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>Keeps its object (a city route's stops and fares) only on a free ride ("Mode" 0); a job has no route.</summary>
public sealed class FreeRideOnly : Behaviour
{
    protected override void OnCreate()
    {
        if (SavedKeys.Mode.Read(World.Store) != 0)
        {
            Object.SetActive(false);
        }
    }
}
