using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Menus;

/// <summary>
/// Puts the saved settings into effect as a scene starts, so they hold after a restart and in whichever
/// scene the game opens on: the sound switch ("SoundOnOrOff", 1 off) and the master volume ("Sound",
/// 1 off) on the listener, the effects volume ("FXVolume", and the effects switch) on every sound but the
/// music, the music volume ("SVolume") on the scene's music source, the text size and
/// the marker colours on the UI and the markers, and in a level the steering style of "Control"
/// (0 wheel, 1 buttons, 2 tilt; another value leaves the steering as it was). A player who never chose a
/// steering style keeps the style the level starts with.
/// </summary>
public sealed class SettingsApplier : Behaviour
{
    /// <summary>The name of the scene object whose sound source plays the scene's music.</summary>
    public const string MusicObjectName = "Music";

    /// <summary>Adds the applier to the scene being built.</summary>
    public static void AddTo(World world) => world.Create("Settings applier").Add<SettingsApplier>();

    /// <summary>Whether the build index is one of the level scenes (the taxi, pick, race and parking scenes).</summary>
    public static bool IsLevelScene(int buildIndex) => buildIndex is >= 2 and <= 6;

    protected override void OnCreate() => ApplyAll(World);

    public static void ApplyAll(World world)
    {
        var store = world.Store;
        UI_AudioManager.StoreFirstRunVolumes(world);
        var audio = world.GetSystem<AudioSystem>();
        audio.Muted = SavedKeys.SoundOnOrOff.Read(store) == 1;
        audio.Volume = MasterVolume(world);
        audio.EffectsVolume = UI_AudioManager.EffectsLevel(world);
        if (world.Find(MusicObjectName)?.Get<SoundSource>() is { } music)
        {
            music.Volume = Math.Clamp(SavedKeys.SVolume.Read(store), 0, 1);
        }

        TextSizeChooser.Apply(world);
        MarkerColourChooser.Apply(world);
        if (IsLevelScene(world.Scenes.ActiveBuildIndex) && store.Contains(SavedKeys.Control.Name))
        {
            ApplyControl(world);
        }
    }

    /// <summary>The master volume the player chose: 0 when the music button was left at "OFF" ("Sound" = 1), else 1. Scenes that turn the volume back up after a pause turn it up to this.</summary>
    public static float MasterVolume(World world) => SavedKeys.Sound.Read(world.Store) == 1 ? 0 : 1;

    public static void ApplyControl(World world)
    {
        var settings = world.GetSystem<VehicleSettings>();
        switch (SavedKeys.Control.Read(world.Store))
        {
            case 0:
                settings.Style = SteeringStyle.Wheel;
                break;
            case 1:
                settings.Style = SteeringStyle.Buttons;
                break;
            case 2:
                settings.Style = SteeringStyle.Tilt;
                break;
        }
    }
}
