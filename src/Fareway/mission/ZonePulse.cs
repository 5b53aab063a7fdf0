using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>
/// Makes a zone's marker breathe so it catches the eye from down the street: its object grows along
/// <see cref="Axes"/> by up to <see cref="Amplitude"/> and back, once every <see cref="Period"/> seconds of
/// game time, from the scale it was built with.
/// </summary>
public sealed class ZonePulse : Behaviour
{
    public float Period = 1.2f;

    /// <summary>The largest growth, as a fraction of the built size.</summary>
    public float Amplitude = 0.12f;

    /// <summary>Which axes grow: 1 for an axis that pulses, 0 for one that keeps its size.</summary>
    public Vector3 Axes = new(1, 0, 1);

    private Vector3 rest;

    protected override void OnFirstFrame() => rest = Transform.LocalScale;

    protected override void OnFrame() => Transform.LocalScale = rest * (Vector3.One + Axes * Growth(World.Time.Now));

    /// <summary>How much larger than built the marker is at <paramref name="seconds"/>: 0 at the start of each period, <see cref="Amplitude"/> halfway.</summary>
    public float Growth(double seconds)
    {
        var phase = (float)(seconds / Period % 1.0);
        return Amplitude * 0.5f * (1 - MathF.Cos(2 * MathF.PI * phase));
    }
}
