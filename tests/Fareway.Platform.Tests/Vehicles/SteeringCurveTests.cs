/*
 * Checks how steering input becomes a wheel angle, first on a bare SteeringCurve and then on a
 * whole car. The curve tests step it by a fixed 0.02 s and measure how long it takes to arrive,
 * using TimeTo. The driving tests go through Turn, which builds a fresh TestWorld, holds one
 * control for a while at about 50 km/h and returns the heading change in degrees. Their bounds
 * mostly compare one run with another, so keys, buttons, stick and sensitivity are judged against
 * the same keyboard turn.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Vehicles;
using static Fareway.Platform.Tests.Vehicles.CarKit;

namespace Fareway.Platform.Tests.Vehicles;

public class SteeringCurveTests
{
    private const float Step = 0.02f;

    /// <summary>Steps the curve until it reaches <paramref name="value"/>; returns the seconds taken.</summary>
    private static float TimeTo(SteeringCurve curve, float target, bool digital, float value)
    {
        var t = 0f;
        // The five second cap ends the loop for a curve that never arrives; the returned time then
        // fails the caller's comparison instead of hanging the run. A curve already at the value
        // takes 0 s.
        while (MathF.Abs(curve.Value - value) > 1e-4f && t < 5)
        {
            curve.Step(target, digital, Step);
            t += Step;
        }

        return t;
    }

    [Fact]
    public void A_held_key_ramps_in_over_the_ramp_time_and_a_released_one_returns_to_the_centre_quicker()
    {
        var curve = new SteeringCurve();
        // Stopping 1e-4 short of half the ramp time keeps accumulated float error in t from adding
        // an extra step.
        for (var t = 0f; t < curve.RampTime / 2 - 1e-4f; t += Step)
        {
            curve.Step(1, digital: true, Step);
        }

        Assert.InRange(curve.Value, 0.4f, 0.6f);
        // TimeTo starts from the half-ramped curve, so the half already spent is added back.
        // Precision 1 compares to a tenth of a second, which absorbs the 0.02 s steps.
        Assert.Equal(curve.RampTime, TimeTo(curve, 1, true, 1) + curve.RampTime / 2, 1);

        Assert.Equal(curve.ReturnTime, TimeTo(curve, 0, true, 0), 1);
        Assert.True(curve.ReturnTime < curve.RampTime);

        // Straight from full right to full left: back through the centre, then in again.
        TimeTo(curve, 1, true, 1);
        Assert.Equal(curve.ReturnTime + curve.RampTime, TimeTo(curve, -1, true, -1), 1);
    }

    [Fact]
    public void A_stick_is_followed_within_the_analog_time_wherever_it_is_held()
    {
        var curve = new SteeringCurve();
        Assert.True(TimeTo(curve, 0.5f, false, 0.5f) <= curve.AnalogTime);
        // The stick goes from 0.5 to -1, a travel of 1.5, hence one and a half analog times plus
        // one step for rounding up.
        Assert.True(TimeTo(curve, -1f, false, -1f) <= curve.AnalogTime * 1.5f + Step);
        curve.Reset();
        Assert.Equal(0, curve.Value);
    }

    [Fact]
    public void Full_lock_at_walking_pace_and_a_gentler_angle_with_speed_that_keeps_the_turn_within_the_grip()
    {
        var curve = new SteeringCurve();
        const float wheelbase = 2.6f, fullLock = 35f;
        Assert.Equal(fullLock, curve.MaxAngle(0, wheelbase, fullLock));
        Assert.Equal(fullLock, curve.MaxAngle(3, wheelbase, fullLock));

        var previous = fullLock;
        foreach (var kmh in new[] { 30f, 50f, 80f, 120f })
        {
            var v = kmh / 3.6f;
            var angle = curve.MaxAngle(v, wheelbase, fullLock);
            Assert.True(angle < previous, $"{angle} degrees at {kmh} km/h");
            previous = angle;
            // The turning circle has radius wheelbase / tan(angle), so this is v² / radius, the
            // sideways acceleration. At 50 km/h (13.9 m/s) the 4 to 10 degrees allowed below
            // correspond to about 5.2 to 13.1 m/s².
            var sideways = v * v * MathF.Tan(angle * MathUtil.DegToRad) / wheelbase;
            Assert.Equal(curve.Grip, sideways, 1);
        }

        Assert.InRange(curve.MaxAngle(50 / 3.6f, wheelbase, fullLock), 4f, 10f);
        TimeTo(curve, 1, true, 1);
        Assert.Equal(2 * curve.MaxAngle(50 / 3.6f, wheelbase, fullLock), curve.Angle(50 / 3.6f, wheelbase, fullLock, sensitivity: 2), 3);
        // Sensitivity multiplies the angle but full lock still caps it: 3 × 35 would be 105
        // degrees, and 35 comes out.
        Assert.Equal(fullLock, curve.Angle(1, wheelbase, fullLock, sensitivity: 3));
    }

    public enum Control
    {
        Keys,
        Buttons,
        Stick,
    }

    /// <summary>A car held at city speed (50 km/h) is steered right by <paramref name="control"/> for <paramref name="seconds"/>; returns the heading change, degrees.</summary>
    private static float Turn(Control control, float seconds, float? sensitivity = null)
    {
        var test = new TestWorld();
        var world = test.World;
        Ground(world, 2000);
        if (sensitivity is { } s)
        {
            world.Store.WriteFloat(VehicleSettings.SensitivityKey, s);
        }

        var settings = world.GetSystem<VehicleSettings>();
        settings.Style = control == Control.Stick ? SteeringStyle.Tilt : SteeringStyle.Buttons;
        world.Input.GamepadConnected = control == Control.Stick;
        var car = Car(world, Vector3.Zero);
        test.Step();
        car.CurrentSpeed = 50;
        test.StepSeconds(0.5);
        var before = car.Transform.Forward;

        // Sixty frames to the second: 0.35 s is 21 frames and 0.8 s is 48. Rounding keeps float
        // error from dropping a frame.
        var frames = (int)MathF.Round(seconds * 60);
        // The run lasts 180 frames however long the control is held, so the result includes the
        // turning done while the steering returns to the centre.
        for (var i = 0; i < 60 * 3; i++)
        {
            var steering = i < frames;
            world.Input.SetHeld(Key.D, control == Control.Keys && steering);
            settings.RightButton = control == Control.Buttons && steering;
            world.Input.SetAxis(GamepadAxis.LeftX, control == Control.Stick && steering ? 1 : 0);
            // Throttle only below 50 km/h holds the speed roughly constant, since the allowed
            // steering angle depends on it.
            world.Input.SetHeld(Key.W, car.CurrentSpeed < 50);
            test.Step();
        }

        // Height is dropped from both directions so that pitching does not count as turning.
        return MathUtil.Angle(new Vector3(before.X, 0, before.Z), new Vector3(car.Transform.Forward.X, 0, car.Transform.Forward.Z));
    }

    [Fact]
    public void A_short_tap_at_city_speed_is_a_small_correction_and_a_held_key_a_steady_turn()
    {
        var tap = Turn(Control.Keys, 0.35f);
        var held = Turn(Control.Keys, 0.8f);

        Assert.InRange(tap, 4f, 14f);
        Assert.InRange(held, tap * 1.8f, 45f);
    }

    [Theory]
    [InlineData(Control.Buttons)]
    [InlineData(Control.Stick)]
    public void The_on_screen_buttons_and_the_stick_steer_on_the_same_curve_as_the_keys(Control control)
    {
        var keys = Turn(Control.Keys, 0.8f);
        var other = Turn(control, 0.8f);

        // The stick is followed a little quicker than a key ramps in; the limit at speed is the same.
        Assert.InRange(other, keys * 0.95f, keys * 1.35f);
    }

    [Fact]
    public void The_saved_sensitivity_scales_the_steering_and_an_unusable_value_counts_as_one()
    {
        var normal = Turn(Control.Keys, 0.35f);
        var sharp = Turn(Control.Keys, 0.35f, sensitivity: 2);
        var broken = Turn(Control.Keys, 0.35f, sensitivity: float.NaN);

        Assert.InRange(sharp / normal, 1.7f, 2.3f);
        Assert.Equal(normal, broken, 2);

        var world = new TestWorld().World;
        var settings = world.GetSystem<VehicleSettings>();
        // Nothing is stored in this new world, so the default of 1 is read. The later writes show
        // that the property follows the store: numbers are clamped to the range, an integer is
        // accepted, and text falls back to 1.
        Assert.Equal(1, settings.Sensitivity);
        world.Store.WriteFloat(VehicleSettings.SensitivityKey, -4);
        Assert.Equal(VehicleSettings.MinSensitivity, settings.Sensitivity);
        world.Store.WriteFloat(VehicleSettings.SensitivityKey, 40);
        Assert.Equal(VehicleSettings.MaxSensitivity, settings.Sensitivity);
        world.Store.WriteInt(VehicleSettings.SensitivityKey, 2);
        Assert.Equal(2, settings.Sensitivity);
        world.Store.WriteString(VehicleSettings.SensitivityKey, "fast");
        Assert.Equal(1, settings.Sensitivity);
    }
}
