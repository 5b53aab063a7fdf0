/*
 * Steps through an ordered list of cubes with one index, EnableCubes, which each "GloCube" trigger
 * moves on by one until the last cube.
 */
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>A chain of glowing guide cubes: driving through the lit cube darkens it and lights the next.</summary>
public sealed class GlowCubeCar3 : Behaviour, ITriggerListener
{
    public List<SceneObject> GloCube = [];
    public int length;
    public int DisableCubes;
    public int EnableCubes;

    protected override void OnFirstFrame()
    {
        length = GloCube.Count;
        // Starts at 1, so cube 0 keeps its active state as the chain's first.
        for (DisableCubes = 1; DisableCubes < length; DisableCubes++)
        {
            GloCube[DisableCubes].SetActive(false);
        }
    }

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        if (other.Tag != "GloCube")
        {
            return;
        }

        GloCube[EnableCubes].SetActive(false);
        // With three cubes the index goes 0, 1, 2 and stays at 2: the last goes dark and none
        // follows.
        if (EnableCubes + 1 < GloCube.Count)
        {
            GloCube[EnableCubes + 1].SetActive(true);
            EnableCubes++;
        }
    }
}
