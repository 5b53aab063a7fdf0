namespace Fareway.Platform.Vehicles;

/// <summary>
/// What a driver asks of a car for one physics step. Throttle forward is positive; a negative throttle
/// brakes a car rolling forward and then reverses. Brake only slows, never reverses. Steer right is positive.
/// </summary>
public struct DriveInput
{
    public DriveInput(float throttle, float steer, float brake = 0, bool handbrake = false)
    {
        Throttle = throttle;
        Steer = steer;
        Brake = brake;
        Handbrake = handbrake;
    }

    /// <summary>-1 (full reverse) to 1 (full throttle).</summary>
    public float Throttle;

    /// <summary>-1 (full left) to 1 (full right).</summary>
    public float Steer;

    /// <summary>0 to 1.</summary>
    public float Brake;

    public bool Handbrake;

    public static DriveInput None => default;

    /// <summary>Full brakes, wheels straight.</summary>
    public static DriveInput Stop => new(0, 0, 1);

    internal readonly DriveInput Clamped() => new(
        float.IsFinite(Throttle) ? Math.Clamp(Throttle, -1f, 1f) : 0,
        float.IsFinite(Steer) ? Math.Clamp(Steer, -1f, 1f) : 0,
        float.IsFinite(Brake) ? Math.Clamp(Brake, 0f, 1f) : 0,
        Handbrake);
}
