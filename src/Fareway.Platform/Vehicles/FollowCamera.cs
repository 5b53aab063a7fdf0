using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Physics;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// A chase camera for the car in <see cref="Target"/>: it eases in behind and above the car and looks at a
/// point over its roof. A ray from the car to the camera keeps it out of buildings (it pulls in at once and
/// eases back out). <see cref="ToggleKey"/> (C) switches to a view from straight above for parking.
/// It moves only its own object; the camera lens lives on the same object.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    /// <summary>The car followed.</summary>
    public SceneObject? Target;

    /// <summary>Distance behind the car, metres.</summary>
    public float Distance = 7f;

    /// <summary>Height above the car's origin.</summary>
    public float Height = 3f;

    /// <summary>Height of the point looked at above the car's origin.</summary>
    public float LookHeight = 1.2f;

    /// <summary>How quickly the camera catches up with where it should be (per second).</summary>
    public float PositionSharpness = 6f;

    /// <summary>How quickly it turns to the point it should look at (per second).</summary>
    public float LookSharpness = 10f;

    /// <summary>Height of the view from above.</summary>
    public float TopDownHeight = 28f;

    /// <summary>Space kept between the camera and a building it was pulled in front of.</summary>
    public float ObstacleMargin = 0.4f;

    public int ObstacleLayers = PhysicsLayers.Default;

    public Key ToggleKey = Key.C;

    private bool placed;
    private Vector3 look;

    /// <summary>Looking down from above instead of chasing.</summary>
    public bool TopDown { get; set; }

    public void ToggleView() => TopDown = !TopDown;

    /// <summary>Puts the camera where it should be at once (after a teleport of the car).</summary>
    public void SnapToTarget() => placed = false;

    protected override void OnLateFrame()
    {
        if (World.Input.WasPressed(ToggleKey))
        {
            ToggleView();
        }

        if (Target is null || Target.IsDestroyed)
        {
            return;
        }

        var car = Target.Transform;
        var carPosition = car.Position;
        var flatForward = new Vector3(car.Forward.X, 0, car.Forward.Z);
        flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        var lookAt = carPosition + Vector3.UnitY * LookHeight;

        Vector3 wanted;
        Vector3 up;
        if (TopDown)
        {
            wanted = carPosition + Vector3.UnitY * TopDownHeight - flatForward * 0.01f;
            lookAt = carPosition;
            up = flatForward;
        }
        else
        {
            wanted = carPosition - flatForward * Distance + Vector3.UnitY * Height;
            up = Vector3.UnitY;
        }

        var dt = World.Time.Delta;
        var t = Transform;
        var moveBlend = placed ? 1f - MathF.Exp(-PositionSharpness * dt) : 1f;
        var lookBlend = placed ? 1f - MathF.Exp(-LookSharpness * dt) : 1f;
        var position = Vector3.Lerp(t.Position, wanted, moveBlend);

        // Never inside a building: pull in along the ray from the car.
        var fromCar = position - lookAt;
        var reach = fromCar.Length();
        if (!TopDown && reach > 1e-3f)
        {
            var physics = World.GetSystem<PhysicsSystem>();
            if (physics.Raycast(lookAt, fromCar, out var hit, reach + ObstacleMargin, ObstacleLayers, Target))
            {
                position = lookAt + fromCar / reach * MathF.Max(hit.Distance - ObstacleMargin, 0.2f);
            }
        }

        look = placed ? Vector3.Lerp(look, lookAt, lookBlend) : lookAt;
        t.Position = position;
        if (Vector3.DistanceSquared(look, position) > 1e-6f)
        {
            t.Rotation = MathUtil.LookRotation(look - position, up);
        }

        placed = true;
    }
}
