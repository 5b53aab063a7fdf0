/*
 * Plays the showroom through its widgets and checks the coin balance, the purchase keys and the
 * vehicle carried into the parking level. Each test begins with OpenShowroom, which stores coins
 * and purchases before the menu loads and then clicks through Career to the showroom; ShowVehicle
 * moves on from there with the Next arrow. One index ties the checks together: the place in
 * Vehicles, BikeSelection.BIKEIndex and the number given to SavedKeys.BikePurchased. That index is
 * static, so the class belongs to the collection whose tests do not run in parallel with each
 * other.
 */
using Fareway.Hud;
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.UI;
using Fareway.Scenes;
using static Fareway.Tests.Menus.ShowroomGame;

namespace Fareway.Tests.Menus;

/// <summary>The vehicle showroom used as a player does: prices, buying with coins through the wallet, and the parking level that then drives the vehicle.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShowroomTests
{
    /// <summary>
    /// The order matters, since places 0 to 4 are compared with BIKEIndex. ActiveOf returns -2 when
    /// several are active, so a vehicle left visible behind the next one also fails a test.
    /// </summary>
    private static readonly string[] Vehicles = ["Showroom Classic", "Showroom Compact", "Showroom Coupe", "Showroom Estate", "Showroom Sport"];

    private const string BuyPanel = "Menu UI/Buy panel/Dialog";
    private const string LowCash = "Menu UI/Low cash panel/Dialog";

    /// <summary>
    /// A null coins leaves the key unwritten, which is not the same as storing 0. Each pair in
    /// bought writes one vehicle's purchase key, where 1 means owned.
    /// </summary>
    private static GameWorld OpenShowroom(int? coins, params (int Vehicle, int Bought)[] bought)
    {
        var game = Open(store =>
        {
            if (coins is { } c)
            {
                SavedKeys.TotalCoins.Write(store, c);
            }

            foreach (var (vehicle, value) in bought)
            {
                SavedKeys.BikePurchased(vehicle).Write(store, value);
            }
        });
        game.ClickWhenShown(Main + "/Career");
        game.ClickWhenShown(Career + "/Showroom");
        game.WaitFor(Showroom + "/Next");
        return game;
    }

    /// <summary>
    /// Presses Next index times from whichever vehicle is showing, so index is a vehicle number
    /// only when the showroom stands at 0. From vehicle 1, an index of 2 leads to vehicle 3.
    /// </summary>
    private static void ShowVehicle(GameWorld game, int index)
    {
        for (var i = 0; i < index; i++)
        {
            game.Click(Showroom + "/Next");
        }

        game.Step();
    }

    /// <summary>
    /// All four signs have to agree. This is not the opposite of UnlockedLook: a half-updated
    /// screen, with the price hidden but the padlock still there, fails both.
    /// </summary>
    private static bool LockedLook(GameWorld game) =>
        game.Shown(Showroom + "/Buy") && game.Shown(Showroom + "/Padlock") && game.Shown(Showroom + "/Price") && !game.Widget(Showroom + "/Drive").Get<Button>()!.Interactable;

    private static bool UnlockedLook(GameWorld game) =>
        !game.Shown(Showroom + "/Buy") && !game.Shown(Showroom + "/Padlock") && !game.Shown(Showroom + "/Price") && game.Widget(Showroom + "/Drive").Get<Button>()!.Interactable;

    private static int Coins(GameWorld game) => CoinBalance.Read(game.World.Store);

    [Fact]
    public void The_vehicles_show_in_turn_with_their_prices_the_free_one_first_and_the_arrows_wrap_round()
    {
        var game = OpenShowroom(coins: null);
        Assert.Equal(0, ActiveOf(game, Vehicles));
        Assert.True(UnlockedLook(game));
        // The first entry only fills place 0, the free vehicle, whose price is hidden; the loop
        // starts at 1.
        string[] prices = ["", "2000", "4000", "10000", "15000"];
        for (var i = 1; i < Vehicles.Length; i++)
        {
            game.Click(Showroom + "/Next");
            game.Step();
            Assert.Equal(i, ActiveOf(game, Vehicles));
            Assert.Equal(i, BikeSelection.BIKEIndex);
            Assert.Equal(prices[i], game.Widget(Showroom + "/Price/Amount").Get<Text>()!.Value);
            Assert.True(LockedLook(game));
        }

        // From the last vehicle, 4, Next wraps to 0, and Previous from 0 wraps back to 4.
        game.Click(Showroom + "/Next");
        Assert.Equal(0, BikeSelection.BIKEIndex);
        game.Click(Showroom + "/Previous");
        game.Step();
        Assert.Equal(4, BikeSelection.BIKEIndex);
        Assert.Equal(4, ActiveOf(game, Vehicles));
        Assert.Empty(game.Errors);
    }

    /// <summary>Vehicle, its price, coins stored: exactly enough, and one coin too few.</summary>
    public static TheoryData<int, int> ExactlyEnough() => new() { { 1, 2000 }, { 2, 4000 }, { 3, 10000 }, { 4, 15000 } };

    [Theory]
    [MemberData(nameof(ExactlyEnough))]
    public void With_exactly_the_price_the_confirmation_asks_and_yes_buys_the_vehicle_and_leaves_no_coins(int vehicle, int price)
    {
        var game = OpenShowroom(price);
        ShowVehicle(game, vehicle);
        game.ClickWhenShown(Showroom + "/Buy");
        Assert.Equal(price + " Coins ?", game.WaitFor(BuyPanel + "/Question").Get<Text>()!.Value);
        // Asking takes nothing: the whole price is still in the balance until Yes is clicked.
        Assert.Equal(price, Coins(game));

        game.ClickWhenShown(BuyPanel + "/Yes");
        Assert.False(game.Shown(BuyPanel));
        Assert.Equal(0, Coins(game));
        Assert.Equal("0", game.Widget("Menu UI/Top bar/Coins/Amount").Get<Text>()!.Value);
        Assert.Equal(1, SavedKeys.BikePurchased(vehicle).Read(game.World.Store));
        Assert.True(UnlockedLook(game));

        // Reopened, the showroom shows it owned.
        game.ClickWhenShown(Showroom + "/Back");
        game.ClickWhenShown(Career + "/Showroom");
        game.WaitFor(Showroom + "/Next");
        // Drive was not pressed, so buying alone is enough for the showroom to reopen on this
        // vehicle.
        Assert.Equal(vehicle, BikeSelection.BIKEIndex);
        Assert.True(UnlockedLook(game));
    }

    [Theory]
    [MemberData(nameof(ExactlyEnough))]
    public void One_coin_too_few_shows_the_not_enough_coins_panel_and_takes_and_stores_nothing(int vehicle, int price)
    {
        // For vehicle 1 this is 1999 coins against a price of 2000, the nearest case that must be
        // refused.
        var game = OpenShowroom(price - 1);
        ShowVehicle(game, vehicle);
        game.ClickWhenShown(Showroom + "/Buy");
        game.WaitFor(LowCash + "/Back");
        Assert.False(game.Shown(BuyPanel));
        game.ClickWhenShown(LowCash + "/Back");
        Assert.False(game.Shown(LowCash));
        Assert.Equal(price - 1, Coins(game));
        // The key must be absent altogether, which is stricter than reading 0 from it.
        Assert.False(game.World.Store.Contains(SavedKeys.BikePurchased(vehicle).Name));
        Assert.True(LockedLook(game));
    }

    /// <summary>
    /// With 100 coins against a price of 2000, Buy leads to the low cash panel. Two taps of Right
    /// reach Free coins, and Enter swaps that panel for the offer.
    /// </summary>
    [Fact]
    public void From_the_not_enough_coins_panel_the_keyboard_reaches_the_free_coins()
    {
        var game = OpenShowroom(100);
        ShowVehicle(game, 1);
        game.ClickWhenShown(Showroom + "/Buy");
        game.WaitFor(LowCash + "/Back");
        var ui = game.World.GetSystem<UiSystem>();
        game.World.Input.Tap(Platform.Input.Key.Right);
        game.Step();
        game.World.Input.Tap(Platform.Input.Key.Right);
        game.Step();
        Assert.Equal("Free coins", ui.Focused?.Object.Name);
        game.World.Input.Tap(Platform.Input.Key.Enter);
        game.Step();
        Assert.False(game.Shown(LowCash));
        game.WaitFor(Offer + "/Video 1");
    }

    [Fact]
    public void No_on_the_confirmation_buys_nothing()
    {
        // The balance covers the price of 4000, so the confirmation opens and it is the No that
        // prevents the purchase.
        var game = OpenShowroom(5000);
        ShowVehicle(game, 2);
        game.ClickWhenShown(Showroom + "/Buy");
        game.ClickWhenShown(BuyPanel + "/No");
        Assert.False(game.Shown(BuyPanel));
        Assert.Equal(5000, Coins(game));
        Assert.Equal(0, SavedKeys.BikePurchased(2).Read(game.World.Store));
        Assert.True(LockedLook(game));
    }

    [Fact]
    public void Drive_takes_an_owned_vehicle_on_to_the_parking_levels_and_the_parking_level_drives_it()
    {
        var game = OpenShowroom(coins: null, (3, 1));
        ShowVehicle(game, 3);
        Assert.True(UnlockedLook(game));
        game.ClickWhenShown(Showroom + "/Drive");
        game.WaitFor("Menu UI/Parking panel/Levels/Level 1");
        Assert.False(game.Shown(Showroom));
        Assert.True(ModeSelection.parkingMode);

        game.ClickWhenShown("Menu UI/Parking panel/Levels/Level 1");
        Assert.True(game.StepUntil(() => game.World.Scenes.ActiveName == SceneNames.Parking, 10));
        game.Step(2);
        var hud = game.World.FindComponent<playUIParking>()!;
        // Jeep follows the showroom's order, so vehicle 3 is the fourth entry and the only active
        // one.
        Assert.Equal([false, false, false, true, false], hud.Jeep.Select(c => c.ActiveSelf));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Drive makes vehicle 1 the one last driven. Browsing on to vehicle 3, which is not owned,
    /// moves BIKEIndex only for the time being, and Back returns it to 1.
    /// </summary>
    [Fact]
    public void Leaving_the_showroom_on_a_vehicle_not_owned_keeps_the_vehicle_last_driven()
    {
        var game = OpenShowroom(coins: null, (1, 1));
        ShowVehicle(game, 1);
        game.ClickWhenShown(Showroom + "/Drive");
        game.ClickWhenShown("Menu UI/Parking panel/Back");
        game.ClickWhenShown(Career + "/Showroom");
        game.WaitFor(Showroom + "/Next");
        Assert.Equal(1, ActiveOf(game, Vehicles));
        ShowVehicle(game, 2);
        Assert.Equal(3, BikeSelection.BIKEIndex);
        game.ClickWhenShown(Showroom + "/Back");
        Assert.Equal(1, BikeSelection.BIKEIndex);
        game.WaitFor(Career + "/Parking");
    }
}
