namespace Fareway.Platform.Physics;

/// <summary>Which trigger callback is being delivered.</summary>
public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
