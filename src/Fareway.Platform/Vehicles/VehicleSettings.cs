using Fareway.Platform.Core;
using Fareway.Platform.Input;

namespace Fareway.Platform.Vehicles;

/// <summary>The three ways a player steers.</summary>
public enum SteeringStyle
{
    /// <summary>The on-screen steering wheel, dragged with the mouse.</summary>
    Wheel,

    /// <summary>On-screen left and right buttons (also clickable; the keyboard's arrows work in every style).</summary>
    Buttons,

    /// <summary>Tilting: the gamepad's left stick, or else the mouse's horizontal position on the screen.</summary>
    Tilt,
}

/// <summary>
/// Settings every vehicle controller of the world reads: the two steering switches and what the
/// on-screen driving controls report. They live as long as the world, across scene loads.
/// The UI widgets write <see cref="WheelValue"/> and the button flags; the controllers only read them.
/// </summary>
public sealed class VehicleSettings : WorldSystem
{
    /// <summary>The saved key of the player's steering sensitivity (a float, 1 by default; 2 steers twice as sharply).</summary>
    public const string SensitivityKey = "SteeringSensitivity";

    public const float MinSensitivity = 0.25f;

    public const float MaxSensitivity = 3f;

    /// <summary>Steer with the on-screen wheel.</summary>
    public bool SteerWithWheel { get; set; }

    /// <summary>Steer by tilting.</summary>
    public bool SteerWithTilt { get; set; }

    /// <summary>Where the on-screen wheel is turned, -1 (full left) to 1 (full right).</summary>
    public float WheelValue { get; set; }

    public bool LeftButton { get; set; }

    public bool RightButton { get; set; }

    /// <summary>The on-screen accelerator pedal.</summary>
    public bool GasButton { get; set; }

    /// <summary>The on-screen brake pedal (brakes, then reverses).</summary>
    public bool BrakeButton { get; set; }

    public bool HandbrakeButton { get; set; }

    /// <summary>Tilt inside this share of the full range, either side of centre, steers straight.</summary>
    public float TiltDeadZone { get; set; } = 0.08f;

    /// <summary>The style the two switches stand for (the wheel wins if both are on).</summary>
    public SteeringStyle Style
    {
        get => SteerWithWheel ? SteeringStyle.Wheel : SteerWithTilt ? SteeringStyle.Tilt : SteeringStyle.Buttons;
        set
        {
            SteerWithWheel = value == SteeringStyle.Wheel;
            SteerWithTilt = value == SteeringStyle.Tilt;
        }
    }

    /// <summary>
    /// The player's steering sensitivity from the saved store: 1 unless set, kept between
    /// <see cref="MinSensitivity"/> and <see cref="MaxSensitivity"/>; a value that is no number counts as 1.
    /// A whole number stored under the key (as "--set SteeringSensitivity=2" stores it) counts as well.
    /// </summary>
    public float Sensitivity
    {
        get
        {
            var store = World.Store;
            var stored = store.ReadFloat(SensitivityKey, float.NaN);
            if (float.IsNaN(stored) && store.ReadInt(SensitivityKey, int.MinValue) is var whole && whole != int.MinValue)
            {
                stored = whole;
            }

            return float.IsFinite(stored) ? Math.Clamp(stored, MinSensitivity, MaxSensitivity) : 1f;
        }
    }

    /// <summary>The player's driving this step: the keyboard always, plus the controls of the current style.</summary>
    public DriveInput ReadPlayer(InputState input) => ReadPlayer(input, out _);

    /// <summary>
    /// The player's driving this step, and whether the steering came from something that is only on or off
    /// (keys, the on-screen buttons) rather than from a stick, the tilt or the on-screen wheel.
    /// </summary>
    public DriveInput ReadPlayer(InputState input, out bool digitalSteer)
    {
        var throttle = 0f;
        if (input.IsHeld(Key.W) || input.IsHeld(Key.Up) || GasButton)
        {
            throttle += 1;
        }

        if (input.IsHeld(Key.S) || input.IsHeld(Key.Down) || BrakeButton)
        {
            throttle -= 1;
        }

        throttle += input.Axis(GamepadAxis.RightTrigger) - input.Axis(GamepadAxis.LeftTrigger);

        var keys = 0f;
        if (input.IsHeld(Key.A) || input.IsHeld(Key.Left))
        {
            keys -= 1;
        }

        if (input.IsHeld(Key.D) || input.IsHeld(Key.Right))
        {
            keys += 1;
        }

        digitalSteer = keys != 0 || Style == SteeringStyle.Buttons;
        var steer = keys != 0 ? keys : Style switch
        {
            SteeringStyle.Wheel => WheelValue,
            SteeringStyle.Tilt => Tilt(input),
            _ => (RightButton ? 1f : 0f) - (LeftButton ? 1f : 0f),
        };

        var handbrake = input.IsHeld(Key.Space) || HandbrakeButton || input.IsHeld(GamepadButton.East);
        return new DriveInput(throttle, steer, 0, handbrake).Clamped();
    }

    private float Tilt(InputState input)
    {
        var stick = input.Axis(GamepadAxis.LeftX);
        float raw;
        if (input.GamepadConnected || MathF.Abs(stick) > TiltDeadZone)
        {
            raw = stick;
        }
        else
        {
            var width = input.ScreenSize.X;
            raw = width > 0 ? input.MousePosition.X / width * 2f - 1f : 0f;
        }

        raw = Math.Clamp(raw, -1f, 1f);
        var magnitude = MathF.Abs(raw);
        if (magnitude <= TiltDeadZone)
        {
            return 0;
        }

        return MathF.Sign(raw) * (magnitude - TiltDeadZone) / (1f - TiltDeadZone);
    }
}
