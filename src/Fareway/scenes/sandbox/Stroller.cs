using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;

namespace Fareway.Scenes.Sandbox;

/// <summary>A mark on a walker's round and how long the walker stands idle on reaching it (0 walks straight on).</summary>
public readonly record struct StrollMark(Vector3 Position, float Idle);

/// <summary>
/// Walks a person round a loop of marks at walking pace with the walk clip, turning smoothly into each
/// leg, and at a mark with an idle time stands there with the idle clip before walking on. It moves the
/// object itself; a kinematic body on it follows.
/// </summary>
public sealed class Stroller : Behaviour
{
    public readonly List<StrollMark> Marks = [];

    /// <summary>Walking pace, metres per second.</summary>
    public float Speed = 1.4f;

    /// <summary>How quickly the walker turns to face the way it walks (per second).</summary>
    public float TurnSharpness = 8f;

    private float idleLeft;

    /// <summary>Index of the mark walked to.</summary>
    public int Next { get; private set; }

    public bool IsIdling => idleLeft > 0;

    protected override void OnFrame()
    {
        if (Marks.Count == 0)
        {
            return;
        }

        var dt = World.Time.Delta;
        var clips = Get<ClipPlayer>();
        if (idleLeft > 0)
        {
            idleLeft -= dt;
            clips?.Play("idle");
            return;
        }

        var t = Transform;
        var position = t.Position;
        var target = Marks[Next].Position with { Y = position.Y };
        var offset = target - position;
        var distance = offset.Length();
        var step = Speed * dt;
        if (distance <= step)
        {
            t.Position = target;
            idleLeft = Marks[Next].Idle;
            Next = (Next + 1) % Marks.Count;
            clips?.Play(idleLeft > 0 ? "idle" : "walk");
            return;
        }

        var heading = offset / distance;
        t.Position = position + heading * step;
        t.Rotation = Quaternion.Slerp(t.Rotation, MathUtil.LookRotation(heading, Vector3.UnitY), 1 - MathF.Exp(-TurnSharpness * dt));
        clips?.Play("walk");
    }
}
