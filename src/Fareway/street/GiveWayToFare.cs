using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Storage;

namespace Fareway.Street;

/// <summary>
/// Keeps the current fare's drive clear: the street life that would share a lane or a crossing with the
/// level's route (as the scene worked it out for each level) stands down while that level is played, and
/// the rest carries on. Read afresh whenever the saved level changes.
///
/// A taxi scene's free ride (its <see cref="modeKey"/> saved as 0) has no level: its drive depends on the
/// start point the taxi appears at, so the movers in the way of the drive from that start stand down, once
/// the player's car is seen standing on one of <see cref="freeRideStarts"/>.
/// </summary>
public sealed class GiveWayToFare : Behaviour
{
    /// <summary>How near a start point the player's car must be to count as started there.</summary>
    public const float AtStart = 3f;

    /// <summary>The saved key naming the level being played.</summary>
    public string levelKey = "Level";

    /// <summary>For each level, the movers in its way.</summary>
    public List<List<SceneObject>> inTheWay = [];

    /// <summary>Every mover that can stand down.</summary>
    public List<SceneObject> movers = [];

    /// <summary>The saved key whose 0 means a free ride, or null in a scene without one.</summary>
    public string? modeKey;

    public string playerTag = "Player";

    /// <summary>Where a free ride can start, and for each, the movers in the way of its drive.</summary>
    public List<Vector3> freeRideStarts = [];

    public List<List<SceneObject>> freeRideInTheWay = [];

    private int applied = int.MinValue;
    private int freeStart = -1;

    public int AppliedLevel => applied;

    /// <summary>The start point a free ride was seen to begin at, or -1.</summary>
    public int FreeRideStart => freeStart;

    protected override void OnFrame()
    {
        int wanted;
        if (modeKey is not null && World.Store.ReadInt(modeKey, 1) == 0)
        {
            if (freeStart < 0)
            {
                freeStart = StartOfPlayer();
                if (freeStart < 0)
                {
                    return;
                }
            }

            // Free rides are numbered below every level.
            wanted = -1 - freeStart;
        }
        else
        {
            wanted = World.Store.ReadInt(levelKey, 0);
        }

        if (wanted == applied)
        {
            return;
        }

        applied = wanted;
        foreach (var mover in movers)
        {
            if (!mover.IsDestroyed)
            {
                mover.SetActive(true);
            }
        }

        var list = wanted >= 0 ? inTheWay : freeRideInTheWay;
        var index = wanted >= 0 ? wanted : -1 - wanted;
        if (index >= list.Count)
        {
            return;
        }

        foreach (var mover in list[index])
        {
            if (!mover.IsDestroyed)
            {
                mover.SetActive(false);
            }
        }
    }

    private int StartOfPlayer()
    {
        var player = World.FindWithTag(playerTag);
        if (player is null)
        {
            return -1;
        }

        var at = player.Transform.Position;
        for (var i = 0; i < freeRideStarts.Count; i++)
        {
            var start = freeRideStarts[i];
            if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(start.X, start.Z)) < AtStart)
            {
                return i;
            }
        }

        return -1;
    }
}
