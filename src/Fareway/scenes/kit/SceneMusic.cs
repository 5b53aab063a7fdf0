using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;

namespace Fareway.Scenes.Kit;

/// <summary>
/// The music loop of a scene, on the music bus (its own volume, dipped under the end jingles, playing on
/// through the listener's pause). In the menus the settings' music volume applies (the settings applier
/// sets it); in a level the game-music switch ("gMusic", 0 off once chosen) and volume ("GVolume").
/// </summary>
public sealed class SceneMusic : Behaviour
{
    public const float Level = 0.35f;

    /// <summary>Gives the scene being built its music: the one it made under the music object's name, or the game's loop.</summary>
    public static void AddTo(World world)
    {
        var holder = world.Find(SettingsApplier.MusicObjectName) ?? world.Create(SettingsApplier.MusicObjectName);
        if (holder.Get<SoundSource>() is not { } source)
        {
            source = holder.Add(new SoundSource { Clip = world.GetSystem<ClipLibrary>().Get(ClipNames.Music), Loop = true, Volume = Level, PlayOnEnable = true });
        }

        source.Bus = AudioBus.Music;
        holder.Add<SceneMusic>();
    }

    protected override void OnFirstFrame()
    {
        if (!SettingsApplier.IsLevelScene(World.Scenes.ActiveBuildIndex) || Get<SoundSource>() is not { } source)
        {
            return;
        }

        var store = World.Store;
        source.Volume = Level * Math.Clamp(SavedKeys.GVolume.Read(store, 1), 0, 1);
        source.Mute = store.Contains(SavedKeys.GMusic.Name) && SavedKeys.GMusic.Read(store) == 0;
    }
}
