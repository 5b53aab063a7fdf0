namespace Fareway.Platform.Audio;

/// <summary>The names of the clips the game synthesises at start-up (<see cref="ClipLibrary"/>).</summary>
public static class ClipNames
{
    /// <summary>A seamless one-second engine loop; raise its pitch with speed.</summary>
    public const string Engine = "engine";

    /// <summary>The engine's loop under load, mixed in with the throttle; same pitch as <see cref="Engine"/>.</summary>
    public const string EngineLoad = "engine_load";
    public const string Horn = "horn";
    public const string Crash = "crash";
    public const string ScreamFemale = "scream_female";
    public const string ScreamMale = "scream_male";
    public const string Door = "door";
    public const string Click = "click";

    /// <summary>A bright rising ding: the taxi has stopped in a pick-up or drop zone.</summary>
    public const string Arrive = "arrive";

    /// <summary>A soft seat thump under a gentle chime: the fare is aboard.</summary>
    public const string Seated = "seated";

    /// <summary>A short wooden tick for each of the countdown's last seconds.</summary>
    public const string Tick = "tick";
    public const string Coin = "coin";
    public const string Success = "success";
    public const string Failure = "failure";

    /// <summary>A seamless eight-bar loop.</summary>
    public const string Music = "music";

    public static readonly IReadOnlyList<string> All = [Engine, EngineLoad, Horn, Crash, ScreamFemale, ScreamMale, Door, Click, Arrive, Seated, Tick, Coin, Success, Failure, Music];
}
