/*
 * Walks through the garage as a player would, with clicks or keys, and follows a car from locked
 * to driven. OpenGarage starts a game with optional saved values and ad outcomes and goes from the
 * main menu into the garage. The tests browse with the arrows, end or close the reward video
 * through AdStandIns, and compare the car on show with the saved keys. Cars are known by index
 * throughout: the same number selects the podium object, the unlock key, the displayed name and
 * the entry in each level's Jeep list.
 */
using Fareway.Hud;
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Ads;
using Fareway.Platform.Input;
using Fareway.Platform.Services;
using Fareway.Platform.UI;
using Fareway.Scenes;
using Fareway.Tests.Monetisation;
using static Fareway.Tests.Menus.ShowroomGame;

namespace Fareway.Tests.Menus;

/// <summary>The car garage used as a player does: browsing, unlocking a car for a watched video, choosing it, and the level that then drives it.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GarageTests
{
    /// <summary>
    /// The order is the car index: ActiveOf returns the position of the active object in this
    /// array, so it has to match SavedKeys.Car(index).
    /// </summary>
    private static readonly string[] Cars = ["Garage Classic", "Garage Van", "Garage Compact"];

    /// <summary>
    /// Both callbacks are handed to Open, so saved values and ad outcomes are settled before the
    /// garage is entered.
    /// </summary>
    private static GameWorld OpenGarage(Action<Platform.Storage.KeyValueStore>? keys = null, Action<PrimaryAdNetwork, SecondaryAdNetwork>? outcomes = null)
    {
        var game = Open(keys, outcomes: outcomes);
        game.ClickWhenShown(Main + "/Garage");
        game.WaitFor(Garage + "/Next");
        return game;
    }

    /// <summary>
    /// Locked and Offered read two separate panels; the browsing test checks that exactly one of
    /// them is shown for the car on display.
    /// </summary>
    private static bool Locked(GameWorld game) => game.Shown(Garage + "/Lock");

    private static bool Offered(GameWorld game) => game.Shown(Garage + "/Next panel");

    [Fact]
    public void A_fresh_garage_offers_the_first_car_and_locks_the_others_and_the_arrows_wrap_round()
    {
        var game = OpenGarage();
        // The first car is already saved as unlocked on a fresh game, without a video.
        Assert.Equal(1, SavedKeys.Car(0).Read(game.World.Store));
        Assert.Equal(0, ActiveOf(game, Cars));
        Assert.True(Offered(game));
        Assert.False(Locked(game));
        Assert.Equal("CLASSIC", game.Widget(Garage + "/Car name").Get<Text>()!.Value);

        // (button, car on show after it, locked)
        (string Button, int Car, bool Locked)[] steps =
        [
            ("Next", 1, true), ("Next", 2, true), ("Next", 0, false), ("Previous", 2, true), ("Previous", 1, true), ("Previous", 0, false),
        ];
        // Three steps each way over three cars include both wraps: Next from 2 to 0 and Previous
        // from 0 to 2.
        foreach (var step in steps)
        {
            game.Click(Garage + "/" + step.Button);
            game.Step();
            Assert.Equal(step.Car, ActiveOf(game, Cars));
            Assert.Equal(step.Locked, Locked(game));
            Assert.Equal(!step.Locked, Offered(game));
            Assert.Equal(TaxiNames[step.Car], game.Widget(Garage + "/Car name").Get<Text>()!.Value);
        }

        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Displayed names in the same index order as Cars.
    /// </summary>
    private static readonly string[] TaxiNames = ["CLASSIC", "VAN", "COMPACT"];

    [Fact]
    public void A_watched_video_unlocks_the_car_on_show_and_the_next_pick_race_and_taxi_levels_drive_it()
    {
        var game = OpenGarage();
        game.Click(Garage + "/Next");
        game.ClickWhenShown(Garage + "/Lock/Watch video");
        Assert.Equal(AdStandIns.PrimaryRewarded, AdStandIns.ShownUnit(game));
        // While the video is still running, the store already notes that the reward is a car; the
        // unlock itself is checked only after the video has been watched to its end.
        Assert.Equal("Car", SavedKeys.Reward.Read(game.World.Store));
        AdStandIns.WatchToTheEnd(game);

        Assert.Equal(1, SavedKeys.Car(1).Read(game.World.Store));
        Assert.False(Locked(game));
        game.ClickWhenShown(Garage + "/Next panel/Select");
        // Unlocking and choosing are separate: the video sets Car(1) to 1, and Select then stores
        // the index 1 as the player's car.
        Assert.Equal(1, SavedKeys.PlayerCar.Read(game.World.Store));
        game.Step();
        Assert.True(game.Shown(Garage + "/Next panel/Chosen"));

        // Leaving the garage keeps the chosen car on the podium.
        game.ClickWhenShown(Garage + "/Back");
        game.WaitFor(Main + "/Play");
        // Waits out the garage panel's exit before the podium is read, so a car swapped back
        // during the slide would be noticed.
        game.StepSeconds(PanelSlide.OutWait);
        Assert.Equal(1, ActiveOf(game, Cars));

        // The mode is saved before the scene is requested, so the level finds it when it starts.
        SavedKeys.ModeSelected.Write(game.World.Store, Modes.Pick);
        game.World.Scenes.Load(SceneNames.GamePlay);
        game.Step(2);
        var pick = game.World.FindComponent<playUICityTAxi>()!;
        // Exactly one car may be active, at the chosen index 1; the race and taxi levels are held
        // to the same pattern.
        Assert.Equal([false, true, false], pick.Jeep.Select(c => c.ActiveSelf));

        SavedKeys.ModeSelected.Write(game.World.Store, Modes.Race);
        game.World.Scenes.Load(SceneNames.Racing);
        game.Step(2);
        var race = game.World.FindComponent<playUI>()!;
        Assert.Equal([false, true, false], race.Jeep.Select(c => c.ActiveSelf));

        // The taxi level is started with a level and a mode number in the store, which are written
        // before it loads.
        SavedKeys.Level.Write(game.World.Store, 1);
        SavedKeys.Mode.Write(game.World.Store, 1);
        game.World.Scenes.Load(SceneNames.CityTaxi);
        game.Step(2);
        var taxi = game.World.FindComponent<TaxiHud>()!;
        Assert.Equal([false, true, false], taxi.Jeep.Select(c => c.ActiveSelf));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_video_closed_early_leaves_the_car_locked_and_a_later_watched_one_still_unlocks_it()
    {
        var game = OpenGarage();
        // Two steps forward put the last car, index 2, on show.
        game.Click(Garage + "/Next");
        game.Click(Garage + "/Next");
        game.ClickWhenShown(Garage + "/Lock/Watch video");
        AdStandIns.CloseEarly(game);
        Assert.Equal(0, SavedKeys.Car(2).Read(game.World.Store));
        Assert.True(Locked(game));
        Assert.False(Offered(game));

        // The closed video was replaced; once the new one has loaded the button plays it.
        game.StepSeconds(1.5);
        game.ClickWhenShown(Garage + "/Lock/Watch video");
        AdStandIns.WatchToTheEnd(game);
        Assert.Equal(1, SavedKeys.Car(2).Read(game.World.Store));
        // The reward goes to the car on display alone; car 1, passed on the way, stays locked.
        Assert.Equal(0, SavedKeys.Car(1).Read(game.World.Store));
        Assert.True(Offered(game));
    }

    [Fact]
    public void With_no_video_ready_the_button_shows_nothing_and_the_car_stays_locked()
    {
        // Two different ways of having no video are combined: the primary network never answers
        // and the secondary one fails to load, so neither can step in for the other.
        var game = OpenGarage(outcomes: (primary, secondary) =>
        {
            primary.SetOutcome(AdStandIns.PrimaryRewarded, AdLoadOutcome.NeverAnswers);
            secondary.SetOutcome(AdStandIns.SecondaryRewarded, AdLoadOutcome.Fails);
        });
        game.Click(Garage + "/Next");
        game.ClickWhenShown(Garage + "/Lock/Watch video");
        game.Step();
        Assert.True(AdStandIns.NoAdShown(game));
        Assert.True(Locked(game));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_unlocked_car_stays_unlocked_at_the_next_start_and_the_garage_opens_on_the_first_car()
    {
        var game = OpenGarage(store =>
        {
            SavedKeys.Car(2).Write(store, 1);
            SavedKeys.PlayerCar.Write(store, 2);
        });
        // The garage opens on index 0 even though car 2 is the saved choice, so the "Chosen" mark
        // must be absent here.
        Assert.Equal(0, ActiveOf(game, Cars));
        Assert.False(game.Shown(Garage + "/Next panel/Chosen"));
        // One step back wraps from 0 to 2, the car that was seeded as both unlocked and chosen.
        game.Click(Garage + "/Previous");
        game.Step();
        Assert.True(Offered(game));
        Assert.True(game.Shown(Garage + "/Next panel/Chosen"));
    }

    [Fact]
    public void The_other_app_link_opens_its_store_page_with_this_game_as_the_referrer()
    {
        var game = OpenGarage();
        game.ClickWhenShown(Garage + "/Other app");
        var opener = Assert.IsType<RecordingAddressOpener>(game.World.App.Opener);
        Assert.Equal([new Uri("https://play.google.com/store/apps/details?id=com.quoriant.citybus&referrer=utm_source=Fareway_")], opener.Opened);
    }

    /// <summary>
    /// The first case loses a space and a tab from the product name, giving "FarewayTaxi". The
    /// second escapes "a&amp;b=c" to "a%26b%3Dc", since a bare "&amp;" or "=" in the id would be
    /// read as a further query parameter.
    /// </summary>
    [Theory]
    [InlineData("com.quoriant.bus", "Fare way\tTaxi", "https://s/d?id=com.quoriant.bus&referrer=utm_source=FarewayTaxi_")]
    [InlineData("a&b=c", "Fareway", "https://s/d?id=a%26b%3Dc&referrer=utm_source=Fareway_")]
    public void The_other_app_address_carries_the_id_and_the_product_name_without_white_space(string id, string product, string address) =>
        Assert.Equal(address, PlayerScroller.OtherAppAddress("https://s/d", id, product));

    [Fact]
    public void The_garage_is_used_from_the_keyboard_alone()
    {
        var game = OpenGarage();
        var ui = game.World.GetSystem<UiSystem>();
        // Presses one key, runs the frame that handles it and returns the name of the widget then
        // in focus, or null if none has it.
        string? Tap(Key key)
        {
            game.World.Input.Tap(key);
            game.Step();
            return ui.Focused?.Object.Name;
        }

        Assert.Equal("Previous", Tap(Key.Down));
        Assert.Equal("Next", Tap(Key.Right));
        Tap(Key.Enter);
        // A further frame after Enter, before the podium is read for the newly selected car.
        game.Step();
        Assert.Equal(1, ActiveOf(game, Cars));

        // Down from "Next" reaches the video button because car 1 is locked and its lock panel is
        // on screen.
        Assert.Equal("Watch video", Tap(Key.Down));
        Tap(Key.Enter);
        AdStandIns.WatchToTheEnd(game);
        // The video's button went with the lock: the focus starts again at the top.
        Assert.Equal("Previous", Tap(Key.Down));
        // With the lock gone, the same key now leads on to "Select" in the panel that took its
        // place.
        Assert.Equal("Select", Tap(Key.Down));
        Tap(Key.Enter);
        Assert.Equal(1, SavedKeys.PlayerCar.Read(game.World.Store));

        // Backspace acts as the garage's Back button and brings the main menu back.
        Tap(Key.Backspace);
        game.WaitFor(Main + "/Play");
    }
}
