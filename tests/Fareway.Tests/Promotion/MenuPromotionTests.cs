/*
 * Checks the promotion pictures in the main menu, in the built-in art and in the level scenes' HUD
 * panels. The menu tests start a game at the menu scene and find banners by widget path, so a
 * renamed panel, slot or banner object breaks them. The art test needs no scene and reads
 * PromotionArt directly. The level test looks for the banner place and its slot, not for a picture
 * in it. Both classes join one xUnit collection, so they do not run in parallel with each other.
 */
using Fareway.Platform.Rendering;
using Fareway.Platform.Services;
using Fareway.Platform.UI;
using Fareway.Promotion;
using Fareway.Scenes;
using Fareway.Tests.Menus;

namespace Fareway.Tests.Promotion;

[Collection(GameStaticsCollection.Name)]
public sealed class MenuPromotionTests
{
    [Fact]
    public void The_main_menu_shows_the_four_built_in_icons_before_any_download_and_a_click_opens_the_icons_game()
    {
        var game = MenuGame.StartAt(SceneNames.MainMenu);
        for (var n = 1; n <= 4; n++)
        {
            var banner = game.WaitFor($"Menu UI/Main panel/Promotion Icon_{n}/Promotion banner (icon)");
            // Compares by reference: a repainted copy or another texture fails here even if it
            // looks the same.
            Assert.Same(PromotionArt.Banner(BannerSize.Icon, n), banner.Get<RawImage>()!.Texture);
        }

        game.Click("Menu UI/Main panel/Promotion Icon_2/Promotion banner (icon)");
        var opened = ((RecordingAddressOpener)game.World.App.Opener).Opened;
        // The whole list is compared, so a click that opened two addresses would fail too.
        Assert.Equal([new Uri(PromotionArt.GameOf(2).Link)], opened);
    }

    [Fact]
    public void Leaving_the_main_panel_takes_its_banners_away_and_coming_back_makes_them_afresh()
    {
        var game = MenuGame.StartAt(SceneNames.MainMenu);
        var first = game.WaitFor("Menu UI/Main panel/Promotion Icon_1/Promotion banner (icon)");
        game.ClickWhenShown("Menu UI/Main panel/Play");
        game.WaitFor("Menu UI/Mode panel/Promotion Small_1/Promotion banner (small)");
        Assert.True(game.StepUntil(() => first.IsDestroyed, 5), "the main panel's banner outlived the panel");
        game.ClickWhenShown("Menu UI/Mode panel/Back");
        var again = game.WaitFor("Menu UI/Main panel/Promotion Icon_1/Promotion banner (icon)");
        // The path is the same both times, so only object identity tells a new banner from a
        // reused one.
        Assert.NotSame(first, again);
    }

    [Fact]
    public void Every_built_in_picture_is_painted_at_its_size_and_the_four_games_look_apart()
    {
        foreach (var size in Enum.GetValues<BannerSize>())
        {
            var (width, height) = PromotionArt.PixelsOf(size);
            var pictures = Enumerable.Range(1, 4).Select(n => PromotionArt.Banner(size, n)).ToList();
            Assert.All(pictures, p => Assert.Equal((width, height), (p.Width, p.Height)));
            // One pixel per picture, in the middle column at row 4, must give four different
            // colours; art that shares a colour there fails even if it differs elsewhere.
            Assert.Equal(4, pictures.Select(p => p.GetPixel(width / 2, 4)).Distinct().Count());
            Assert.All(pictures, p => Assert.Equal(255, p.GetPixel(width / 2, height / 2).A));
        }

        foreach (var placement in new[] { PromotionSlot.Exit, PromotionSlot.Loading, PromotionSlot.Fail, PromotionSlot.Pause, PromotionSlot.Complete })
        {
            var picture = PromotionArt.FullScreen(placement);
            Assert.Equal((PromotionArt.FullScreenWidth, PromotionArt.FullScreenHeight), (picture.Width, picture.Height));
            Assert.StartsWith("https://", PromotionArt.GameOf(placement).Link, StringComparison.Ordinal);
        }

        // Painted once: every place shares the one picture.
        Assert.Same(PromotionArt.Banner(BannerSize.Large, 3), PromotionArt.Banner(BannerSize.Large, 3));
        // IsType wants the exact type, so a subclass of Texture would fail.
        Assert.IsType<Texture>(PromotionArt.FullScreen(PromotionSlot.Fail));
    }
}

[Collection(GameStaticsCollection.Name)]
public sealed class LevelPanelPromotionTests
{
    public static TheoryData<string> LevelScenes() => [SceneNames.GamePlay, SceneNames.Racing, SceneNames.Parking, SceneNames.CityTaxi];

    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void Every_level_scenes_end_and_pause_panels_carry_a_small_banner_place_under_them(string scene)
    {
        var game = MenuGame.StartAt(scene);
        foreach (var (panel, slot) in new[] { ("Level complete panel", AdType.Small_3), ("Level failed panel", AdType.Small_2), ("Pause panel", AdType.Small_4) })
        {
            var hud = game.World.Find("HUD")!;
            // The slot's enum name is part of the object name, as in "Promotion Small_3".
            var place = hud.FindChild(panel)?.FindChild($"Promotion {slot}");
            Assert.True(place is not null, $"{scene}: {panel} has no promotion place");
            Assert.Equal(slot, place!.Get<OfflineAdOnOffController>()!.whichAd);
        }
    }
}
