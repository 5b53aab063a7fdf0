using Fareway.Platform.Core;
using Fareway.Platform.Storage;

namespace Fareway.Street;

/// <summary>
/// Keeps the current fare's drive clear: the street life that would share a lane or a crossing with the
/// level's route (as the scene worked it out for each level) stands down while that level is played, and
/// the rest carries on. Read afresh whenever the saved level changes.
/// </summary>
public sealed class GiveWayToFare : Behaviour
{
    /// <summary>The saved key naming the level being played.</summary>
    public string levelKey = "Level";

    /// <summary>For each level, the movers in its way.</summary>
    public List<List<SceneObject>> inTheWay = [];

    /// <summary>Every mover that can stand down.</summary>
    public List<SceneObject> movers = [];

    private int applied = int.MinValue;

    public int AppliedLevel => applied;

    protected override void OnFrame()
    {
        var level = World.Store.ReadInt(levelKey, 0);
        if (level == applied)
        {
            return;
        }

        applied = level;
        foreach (var mover in movers)
        {
            if (!mover.IsDestroyed)
            {
                mover.SetActive(true);
            }
        }

        if (level < 0 || level >= inTheWay.Count)
        {
            return;
        }

        foreach (var mover in inTheWay[level])
        {
            if (!mover.IsDestroyed)
            {
                mover.SetActive(false);
            }
        }
    }
}
