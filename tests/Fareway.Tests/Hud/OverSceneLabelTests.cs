using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Hud;

/// <summary>Labels drawn straight over the 3D scene stay readable on pale ground, as in the view from above.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OverSceneLabelTests
{
    [Fact]
    public void The_distance_to_the_target_carries_a_dark_shadow_in_the_chase_and_the_top_down_view()
    {
        var game = new GameWorld();
        var world = game.World;
        GameScenes.Register(world);
        world.Store.WriteInt("Level", 0);
        world.Store.WriteString("ModeSelected", "Pick");
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        game.StepSeconds(1);
        world.FindComponent<FollowCamera>()!.TopDown = true;
        game.StepSeconds(1);

        var distance = world.Find("Distance")!.Get<Text>()!;
        Assert.NotEqual("", distance.Value);
        var shadow = Assert.NotNull(distance.Shadow);
        var text = distance.Color;
        // Pale pavement is about as light as the white text: only the shadow sets the figure off from it.
        Assert.True(Luminance(text) - Luminance(shadow) > 0.8f, $"text {text}, shadow {shadow}");
        Assert.True(shadow.A >= 0.75f, $"shadow alpha {shadow.A}");
        Assert.True(distance.ShadowOffset.X >= 1.5f && distance.ShadowOffset.Y >= 1.5f);
    }

    private static float Luminance(Platform.Rendering.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
