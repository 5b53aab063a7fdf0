/*
 * Clicks and drags the sandbox panel's widgets by pointer and checks the systems behind them:
 * audio voices, volume and steering style. Each test starts from LoadSandbox, which loads the
 * scene afresh, so counts and settings do not carry over between tests.
 */
using Fareway.Platform.Audio;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Hud;

/// <summary>The sandbox panel's buttons, clicked through the pointer once the panel has slid in.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SandboxPanelClickTests
{
    private static GameWorld LoadSandbox()
    {
        var game = new GameWorld(seed: 1);
        GameScenes.Register(game.World);
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.Sandbox)!);
        // The panel slides in first. A click aimed at a button still on the move could miss it.
        game.StepSeconds(2);
        return game;
    }

    [Fact]
    public void The_horn_button_honks_and_counts_the_honks()
    {
        var game = LoadSandbox();
        var horn = game.World.GetSystem<ClipLibrary>().Get(ClipNames.Horn);
        var count = game.Widget("Sandbox UI/Panel/Honk count").Get<Text>()!;

        game.Click("Sandbox UI/Panel/Horn button");
        Assert.Contains(game.World.GetSystem<AudioSystem>().Voices, v => v.Clip == horn);
        Assert.Equal("1 honk", count.Value);

        // A second honk checks the plural as well as the count.
        game.Click("Sandbox UI/Panel/Horn button");
        Assert.Equal("2 honks", count.Value);
    }

    [Fact]
    public void Dragging_the_volume_slider_sets_the_game_s_volume()
    {
        var game = LoadSandbox();
        var audio = game.World.GetSystem<AudioSystem>();
        var slider = game.Widget("Sandbox UI/Panel/Volume");
        var middle = game.ScreenPointOf(slider.FindChild("Handle Slide Area")!.FindChild("Handle")!);
        var track = slider.Get<RectLayout>()!;
        var (_, _, width, _) = track.CanvasBounds();
        var unit = track.Canvas!.ScaleFactor;

        game.PointerDown(slider.FindChild("Handle Slide Area")!.FindChild("Handle")!);
        // The track's width is in canvas units, so it is multiplied by the scale factor to get
        // screen pixels. Dragging left by the whole width takes the handle to the low end from
        // wherever it started, giving volume 0.
        game.DragTo(middle with { X = middle.X - width * unit });
        game.PointerUp();

        Assert.Equal(0, audio.Volume, 3);
        // A click on the slider lands near its middle, so the volume goes to about a half.
        game.Click(slider);
        Assert.InRange(audio.Volume, 0.45f, 0.55f);
    }

    [Fact]
    public void The_steering_button_switches_the_style_and_names_it()
    {
        var game = LoadSandbox();
        var settings = game.World.GetSystem<VehicleSettings>();

        game.Click("Sandbox UI/Panel/Steering button");
        game.Step();

        Assert.Equal(SteeringStyle.Wheel, settings.Style);
        Assert.Equal("Steering: wheel", game.Widget("Sandbox UI/Panel/Steering button/Label").Get<Text>()!.Value);
    }
}
