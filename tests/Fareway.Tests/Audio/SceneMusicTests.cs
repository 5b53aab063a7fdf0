/*
 * Loads registered scenes into a fresh world and looks among the audio system's voices for the
 * looping music. One test checks which scenes have it, the other how the saved switch and volume
 * set its gain. Settings are written to the store before the scene is loaded, and a few steps
 * follow each load before voices are read.
 */
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Scenes;

namespace Fareway.Tests.Audio;

[Collection(GameStaticsCollection.Name)]
public class SceneMusicTests
{
    [Theory]
    [InlineData(SceneNames.MainMenu, true)]
    [InlineData(SceneNames.GamePlay, true)]
    [InlineData(SceneNames.Racing, true)]
    [InlineData(SceneNames.Parking, true)]
    [InlineData(SceneNames.CityTaxi, true)]
    [InlineData(SceneNames.OffroadTaxi, true)]
    [InlineData(SceneNames.Loading, false)]
    public void Menus_and_every_level_play_the_music_loop_on_the_music_bus(string scene, bool music)
    {
        var game = new GameWorld();
        var world = game.World;
        GameScenes.Register(world);
        world.Scenes.LoadNow(world.Scenes.Lookup(scene)!);
        game.Step(3);
        var loops = world.GetSystem<AudioSystem>().Voices.Where(v => v.Bus == AudioBus.Music && v.Loop && v.Clip.Name == ClipNames.Music).ToList();
        // An exact count, so a scene that started the loop twice would fail as well.
        Assert.Equal(music ? 1 : 0, loops.Count);
        if (music)
        {
            Assert.True(loops[0].Gain > 0.05f);
        }
    }

    [Fact]
    public void A_level_follows_the_game_music_switch_and_volume()
    {
        var game = new GameWorld();
        var world = game.World;
        SavedKeys.GMusic.Write(world.Store, 0);
        GameScenes.Register(world);
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        game.Step(3);
        var music = world.GetSystem<AudioSystem>().Voices.Single(v => v.Bus == AudioBus.Music);
        // With the switch off the voice still exists, since Single throws on none; only its gain
        // is zero.
        Assert.Equal(0, music.Gain);

        SavedKeys.GMusic.Write(world.Store, 1);
        SavedKeys.GVolume.Write(world.Store, 0.5f);
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        game.Step(3);
        // Single also demands that the first load's music voice is gone after the second load.
        music = world.GetSystem<AudioSystem>().Voices.Single(v => v.Bus == AudioBus.Music);
        Assert.Equal(Fareway.Scenes.Kit.SceneMusic.Level * 0.5f, music.Gain, 3);
    }
}
