using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Storage;

namespace Fareway.Street;

/// <summary>
/// Keeps the current fare's drive clear: the street life that would share a lane or a crossing with the
/// level's route (as the scene worked it out for each level) stands down while that level is played, and
/// the rest carries on. Read afresh whenever the saved level changes.
///
/// Where a level's drive depends on the start point the taxi appears at (the city taxi's jobs and its free
/// ride start at a random one), the scene works the drive out from every start point, and the movers in the
/// way of the drive from the start the player's car is seen standing on stand down: <see cref="starts"/>
/// names the start points and <see cref="startInTheWay"/> holds, for each level and start, the movers in
/// its way, at index level x starts + start. A saved 0 under <see cref="modeKey"/> (the free ride) counts as
/// level 0 whatever the saved level.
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

    /// <summary>The saved key whose 0 means the free ride (level 0), or null.</summary>
    public string? modeKey;

    public string playerTag = "Player";

    /// <summary>Where a level can start, when its drive depends on that.</summary>
    public List<Vector3> starts = [];

    public List<List<SceneObject>> startInTheWay = [];

    private int applied = int.MinValue;
    private int start = -1;

    public int AppliedLevel => applied;

    /// <summary>The start point the player's car was seen at, or -1.</summary>
    public int StartSeen => start;

    protected override void OnFrame()
    {
        var level = modeKey is not null && World.Store.ReadInt(modeKey, 1) == 0 ? 0 : World.Store.ReadInt(levelKey, 0);
        var list = inTheWay;
        var wanted = level;
        if (starts.Count > 0)
        {
            if (start < 0 && (start = StartOfPlayer()) < 0)
            {
                return;
            }

            list = startInTheWay;
            wanted = level * starts.Count + start;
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

        if (level < 0 || wanted >= list.Count)
        {
            return;
        }

        foreach (var mover in list[wanted])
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
        for (var i = 0; i < starts.Count; i++)
        {
            if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(starts[i].X, starts[i].Z)) < AtStart)
            {
                return i;
            }
        }

        return -1;
    }
}
