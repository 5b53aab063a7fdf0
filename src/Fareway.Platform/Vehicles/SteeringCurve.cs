namespace Fareway.Platform.Vehicles;

/// <summary>
/// How a player's steering becomes a wheel angle, as driving games shape it for keys and sticks. A key or
/// an on-screen button (on or off) turns the wheels in over <see cref="RampTime"/> and lets them come back
/// to the centre over <see cref="ReturnTime"/>, so a tap is a small correction and only a held key is a
/// full turn. A stick, the tilt or the on-screen wheel (anywhere between) is followed within
/// <see cref="AnalogTime"/>. Either way the angle at full input gets smaller with speed, so that the car
/// never turns sharper than <see cref="Grip"/> (its sideways acceleration) allows, and the player's
/// sensitivity scales it.
/// </summary>
public sealed class SteeringCurve
{
    /// <summary>Seconds from straight to full input with a key held.</summary>
    public float RampTime = 0.25f;

    /// <summary>Seconds from full input back to straight once the key is let go.</summary>
    public float ReturnTime = 0.12f;

    /// <summary>Seconds a stick's full travel takes to be followed (it smooths a jerk of the thumb, no more).</summary>
    public float AnalogTime = 0.06f;

    /// <summary>Sideways acceleration of a full-lock turn at speed, m/s²: the higher, the sharper the car turns when fast.</summary>
    public float Grip = 9f;

    /// <summary>Where the steering is now, -1 (full left) to 1 (full right), before the speed and sensitivity are applied.</summary>
    public float Value { get; private set; }

    /// <summary>Moves the steering towards <paramref name="target"/> for one step and returns where it is.</summary>
    public float Step(float target, bool digital, float dt)
    {
        target = float.IsFinite(target) ? Math.Clamp(target, -1f, 1f) : 0;
        if (!(dt > 0))
        {
            return Value;
        }

        float time;
        if (!digital)
        {
            time = AnalogTime;
        }
        else
        {
            var easing = target == 0 || target * Value < 0 || MathF.Abs(target) < MathF.Abs(Value);
            time = easing ? ReturnTime : RampTime;
        }

        Value = time > 0 ? MoveTowards(Value, target, dt / time) : target;
        return Value;
    }

    /// <summary>Straight again at once (the car was stopped, switched off or reset).</summary>
    public void Reset() => Value = 0;

    /// <summary>
    /// The largest wheel angle, degrees, at <paramref name="speed"/> (m/s) for a car with this
    /// <paramref name="wheelbase"/> whose full lock is <paramref name="fullLock"/>: full lock when slow, then
    /// the angle whose turn takes <see cref="Grip"/> of sideways acceleration.
    /// </summary>
    public float MaxAngle(float speed, float wheelbase, float fullLock)
    {
        var v2 = speed * speed;
        if (v2 < 1e-4f)
        {
            return fullLock;
        }

        var angle = MathF.Atan(Grip * MathF.Max(wheelbase, 0.5f) / v2) * (180f / MathF.PI);
        return MathF.Min(fullLock, angle);
    }

    /// <summary>The wheel angle, degrees, for the steering now at <paramref name="speed"/>, scaled by <paramref name="sensitivity"/> and never past full lock.</summary>
    public float Angle(float speed, float wheelbase, float fullLock, float sensitivity) =>
        Math.Clamp(Value * MaxAngle(speed, wheelbase, fullLock) * sensitivity, -fullLock, fullLock);

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;
}
