/*
 * Checks that values stored under the settings keys take effect in the running world: steering
 * style, mute, text scale and marker colours. Tests write keys through MenuGame.StartAt, which
 * stores them before the scene loads, then read the vehicle, audio, UI and palette systems or the
 * objects drawn. The colour-blindness test needs no world: it passes the marker colours through
 * Seen, which puts a colour-vision matrix between Linear and Gamma, and compares the results by
 * Distance.
 */
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Menus;

[Collection(GameStaticsCollection.Name)]
public sealed class SettingsApplierTests
{
    /// <summary>
    /// Control 0, 1 and 2 select wheel, buttons and tilt. Text size is stored as a percentage, so
    /// 150 becomes a scale of 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, SteeringStyle.Wheel)]
    [InlineData(1, SteeringStyle.Buttons)]
    [InlineData(2, SteeringStyle.Tilt)]
    public void A_level_scene_starts_with_every_saved_setting_in_effect(int control, SteeringStyle style)
    {
        var game = MenuGame.StartAt(SceneNames.GamePlay, s =>
        {
            SavedKeys.Control.Write(s, control);
            SavedKeys.SoundOnOrOff.Write(s, 1);
            SavedKeys.TextSize.Write(s, 150);
            SavedKeys.SafeMarkerColours.Write(s, 1);
        });
        var world = game.World;
        Assert.Equal(style, world.GetSystem<VehicleSettings>().Style);
        Assert.True(world.GetSystem<AudioSystem>().Muted);
        Assert.Equal(1.5f, world.GetSystem<UiSystem>().TextScale);
        var countdown = world.GetSystem<UiSystem>().DrawList.OfType<Text>().First(t => t.Value.Length > 0);
        Assert.Equal(1.5f, countdown.SizeScale);
        Assert.Equal(MarkerPalette.ColourSafe.PickFloor, world.Find("Zone floor")!.Get<MeshRenderer>()!.Material!.Color);
        Assert.Equal(MarkerPalette.ColourSafe.Arrow, FindArrow(game).Color);
    }

    /// <summary>
    /// Both numbers lie outside 0 to 2, and the style stays Buttons, the same as in a run with no
    /// stored control.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_control_the_level_does_not_know_leaves_the_steering_as_it_was(int control)
    {
        var game = MenuGame.StartAt(SceneNames.GamePlay, s => SavedKeys.Control.Write(s, control));
        Assert.Equal(SteeringStyle.Buttons, game.World.GetSystem<VehicleSettings>().Style);
    }

    [Fact]
    public void A_player_who_never_chose_keeps_the_level_steering_the_level_starts_with_and_text_at_its_size()
    {
        var game = MenuGame.StartAt(SceneNames.GamePlay);
        Assert.Equal(SteeringStyle.Buttons, game.World.GetSystem<VehicleSettings>().Style);
        Assert.Equal(1f, game.World.GetSystem<UiSystem>().TextScale);
        Assert.Equal(MarkerPalette.Usual.DropFloor, game.World.GetSystem<MarkerPalette>().Current.DropFloor);
        Assert.Equal(0.5f, SavedKeys.SVolume.Read(game.World.Store));
    }

    /// <summary>
    /// An unknown size falls back to 1 instead of being moved to the nearest known one: 300 gives
    /// 1, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(100, 1f)]
    [InlineData(125, 1.25f)]
    [InlineData(150, 1.5f)]
    [InlineData(300, 1f)]
    [InlineData(0, 1f)]
    public void The_text_size_key_reads_only_its_three_sizes(int stored, float scale)
    {
        var game = MenuGame.StartAt(SceneNames.MainMenu, s => SavedKeys.TextSize.Write(s, stored));
        Assert.Equal(scale, game.World.GetSystem<UiSystem>().TextScale);
    }

    [Fact]
    public void Switching_the_marker_colours_recolours_the_zones_and_the_arrow_of_the_running_level()
    {
        var game = MenuGame.StartAt(SceneNames.GamePlay);
        // The material is fetched once, before the switch, and read again after it, so the test
        // passes only if the level recolours the material it already uses.
        var floor = game.World.Find("Zone floor")!.Get<MeshRenderer>()!.Material!;
        Assert.Equal(MarkerPalette.Usual.PickFloor, floor.Color);
        game.World.GetSystem<MarkerPalette>().Safe = true;
        game.Step();
        Assert.Equal(MarkerPalette.ColourSafe.PickFloor, floor.Color);
        Assert.Equal(MarkerPalette.ColourSafe.Arrow, FindArrow(game).Color);
    }

    /// <summary>
    /// The safe set stays apart under simulated protanopia and deuteranopia (full severity, in linear
    /// light); the usual yellow and green come close together there, which is why the switch exists.
    /// </summary>
    [Fact]
    public void The_safe_marker_colours_stay_apart_for_red_green_colour_blindness_where_the_usual_ones_close_up()
    {
        // Each row mixes linear red, green and blue into one channel of the seen colour. The rows
        // sum to about 1, so greys stay grey: 0.152286 + 1.052583 - 0.204868 = 1.000001.
        float[,] protan = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
        float[,] deutan = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };
        foreach (var vision in new[] { protan, deutan })
        {
            var safe = MarkerPalette.ColourSafe;
            Assert.True(Distance(vision, safe.PickFloor, safe.DropFloor) > 0.6f);
            Assert.True(Distance(vision, safe.PickFloor, safe.Arrow) > 0.6f);
            Assert.True(Distance(vision, safe.DropFloor, safe.Arrow) > 0.6f);
            Assert.True(Distance(vision, MarkerPalette.Usual.PickFloor, MarkerPalette.Usual.DropFloor) < 0.6f);
        }
    }

    private static Image FindArrow(GameWorld game) =>
        game.World.GetSystem<UiSystem>().DrawList.OfType<Image>().First(i => i.Object.Name == "Arrow");

    /// <summary>
    /// Straight-line distance between the two seen colours, taken on gamma-encoded channels of 0 to
    /// 1. Black to white gives about 1.73, the largest possible, so the 0.6 limit is roughly a
    /// third of the range.
    /// </summary>
    private static float Distance(float[,] vision, Color a, Color b)
    {
        var (x, y) = (Seen(vision, a), Seen(vision, b));
        return MathF.Sqrt(((x.R - y.R) * (x.R - y.R)) + ((x.G - y.G) * (x.G - y.G)) + ((x.B - y.B) * (x.B - y.B)));
    }

    /// <summary>
    /// The matrix applies to linear light, so the channels are decoded by Linear before the mix and
    /// encoded again by Gamma after it.
    /// </summary>
    private static (float R, float G, float B) Seen(float[,] m, Color c)
    {
        float[] l = [Linear(c.R), Linear(c.G), Linear(c.B)];
        float Row(int i) => Gamma((m[i, 0] * l[0]) + (m[i, 1] * l[1]) + (m[i, 2] * l[2]));
        return (Row(0), Row(1), Row(2));
    }

    /// <summary>
    /// Decodes one sRGB channel: a straight line near black, a power curve above it. For example,
    /// 0.5 gives about 0.214.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>
    /// Reverses Linear. The clamp is needed because the matrices have negative entries: pure blue
    /// through the first one gives red -0.204868, which becomes 0.
    /// </summary>
    private static float Gamma(float c)
    {
        c = Math.Clamp(c, 0, 1);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1 / 2.4f)) - 0.055f;
    }
}
