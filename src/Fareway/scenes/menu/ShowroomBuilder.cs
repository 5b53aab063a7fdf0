using System.Numerics;
using Fareway.Menus;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.Menu;

/// <summary>
/// The vehicle showroom of the career menu, where the parking levels' vehicle is chosen: the panel beside
/// the podium with the vehicle's name, its price badge and padlock while it is not owned, BUY (the
/// confirmation when the coins cover the price, the not-enough-coins panel when they do not), and DRIVE,
/// which goes on to the parking levels with the vehicle on show.
/// </summary>
public static class ShowroomBuilder
{
    /// <summary>
    /// Fills <paramref name="panel"/>; <paramref name="drive"/> runs after DRIVE has taken the player on to
    /// <paramref name="next"/>, <paramref name="back"/> after BACK has closed the showroom.
    /// </summary>
    public static BikeSelection Build(SceneObject canvas, SceneObject panel, SceneObject next, ShowroomPodium podium, Action drive, Action back)
    {
        var models = ParkingVehicles.Models;
        var caption = GarageBuilder.Caption(panel, models, i => i == 0 ? "Free to drive" : "Bought once, yours for good");
        caption.shownIndex = () => BikeSelection.BIKEIndex;

        var badge = Ui.Panel(panel, "Price", UiTheme.Track, 1f);
        badge.Layout.Place(Anchor.Top, new Vector2(30, 236), new Vector2(220, 52));
        var coin = Ui.Image(badge.Object, "Coin", MenuArt.Coin());
        coin.RaycastTarget = false;
        coin.Layout.Place(Anchor.Left, new Vector2(8, 0), new Vector2(38, 38));
        var price = Ui.Text(badge.Object, "Amount", "", 28, UiTheme.Text, TextAlign.MiddleRight);
        price.Bold = true;
        price.Layout.Stretch(52, 0, 16, 0);
        var padlock = Ui.Image(panel, "Padlock", MenuArt.Padlock(), Color.FromHex("#F2B8B5"));
        padlock.RaycastTarget = false;
        padlock.Layout.Place(Anchor.Top, new Vector2(-130, 236), new Vector2(52, 52));

        var selection = panel.Add(new BikeSelection
        {
            bikeMeshObjs = [.. podium.showroomVehicles],
            bikePriceText = price,
            priceText = badge.Object,
            lockImage = padlock.Object,
            NextPanel = next,
        });
        MenuKit.Button(panel, "Previous", "<", new Vector2(-166, 70), new Vector2(64, 64), selection.showPreviousBIKE, primary: false, anchor: Anchor.Top, fontSize: 34);
        MenuKit.Button(panel, "Next", ">", new Vector2(166, 70), new Vector2(64, 64), selection.showNextBIKE, primary: false, anchor: Anchor.Top, fontSize: 34);
        var buy = MenuKit.Button(panel, "Buy", "BUY", new Vector2(-98, 306), new Vector2(184, 66), selection.purchaseBIKEs, anchor: Anchor.Top);
        var play = MenuKit.Button(panel, "Drive", "DRIVE", new Vector2(98, 306), new Vector2(184, 66), () =>
        {
            selection.NextPanelClick();
            drive();
        }, anchor: Anchor.Top);
        MenuKit.Button(panel, "Back", "BACK", new Vector2(0, -36), new Vector2(220, 56), () =>
        {
            selection.setFalse(panel);
            back();
        }, primary: false, anchor: Anchor.Bottom);
        selection.buyButton = buy.Object;
        selection.playButton = play;

        var (popUp, question) = Dialog(canvas, "Buy panel", "BUY", "", yes: true);
        var confirm = popUp.Add(new buyPopUP
        {
            costText = question,
            lockImage = padlock.Object,
            BuyButton = buy.Object,
            PriceText = badge.Object,
            Drive = play,
        });
        popUp.FindChild("Dialog")!.FindChild("Yes")!.Get<Button>()!.OnClick.AddListener(confirm.onYesClick);
        popUp.FindChild("Dialog")!.FindChild("No")!.Get<Button>()!.OnClick.AddListener(confirm.onNoClick);
        var (lowCash, _) = Dialog(canvas, "Low cash panel", "NOT ENOUGH COINS", "Finish a few fares and come back, or watch the free videos for coins.", yes: false);
        lowCash.FindChild("Dialog")!.FindChild("Back")!.Get<Button>()!.OnClick.AddListener(() => selection.setFalse(lowCash));
        selection.buyPopUp = popUp;
        selection.lowCash = lowCash;

        // The free vehicle is on show at first: usable, with nothing to buy.
        buy.Object.SetActive(false);
        padlock.Object.SetActive(false);
        badge.Object.SetActive(false);
        panel.Add(new PodiumView { podium = podium, showroom = PodiumShowroom.Vehicles });
        return selection;
    }

    /// <summary>A question over a dimmed screen: YES and NO, or one OK that goes back.</summary>
    private static (SceneObject Root, Text Question) Dialog(SceneObject canvas, string name, string title, string question, bool yes)
    {
        var dim = MenuKit.Dimmer(canvas, name);
        var dialog = MenuKit.Panel(dim.Object, "Dialog", title, new Vector2(560, 300), new Vector2(0, 20));
        dialog.Object.SetActive(true);
        var text = Ui.Text(dialog.Object, "Question", question, yes ? 34 : 24, UiTheme.Text);
        text.Bold = yes;
        text.Layout.Place(Anchor.Top, new Vector2(0, 64), new Vector2(500, 110));
        if (yes)
        {
            MenuKit.Button(dialog.Object, "No", "NO", new Vector2(-120, -40), new Vector2(200, 62), primary: false, anchor: Anchor.Bottom);
            MenuKit.Button(dialog.Object, "Yes", "YES", new Vector2(120, -40), new Vector2(200, 62), anchor: Anchor.Bottom);
        }
        else
        {
            // Room on its right for a way to the free coins.
            MenuKit.Button(dialog.Object, "Back", "OK", new Vector2(-120, -40), new Vector2(200, 62), primary: false, anchor: Anchor.Bottom);
        }

        dim.Object.SetActive(false);
        return (dim.Object, text);
    }
}
