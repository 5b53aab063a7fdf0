using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>Raises the engine's hum with the car's speed.</summary>
public sealed class EngineHum : Behaviour
{
    public float IdlePitch = 0.7f;
    public float PitchPerKmh = 0.012f;

    protected override void OnFrame()
    {
        if (Get<SoundSource>() is { } source && Get<VehicleController>() is { } car)
        {
            source.Pitch = IdlePitch + car.CurrentSpeed * PitchPerKmh;
        }
    }
}
