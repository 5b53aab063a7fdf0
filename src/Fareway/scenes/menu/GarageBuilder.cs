using System.Globalization;
using System.Numerics;
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.Menu;

/// <summary>
/// The car garage of the menu: the panel beside the podium with the car's name and character, the arrows
/// that browse the cars, the padlock with the button that unlocks the car for a watched video, the button
/// that makes it the player's car, and the link to the publisher's other game. Its garage object lives
/// as long as the menu scene, so the rewarded video can unlock the car on show whenever it completes.
/// </summary>
public static class GarageBuilder
{
    /// <summary>The store id of the publisher's other game the garage links to.</summary>
    public const string OtherAppId = "com.quoriant.citybus";

    /// <summary>The reward kind of the garage's video: the car on show.</summary>
    public const string CarReward = "Car";

    public static PlayerScroller Build(World world, SceneObject panel, ShowroomPodium podium)
    {
        var garage = world.Create("Garage").Add(new PlayerScroller { playerCars = podium.garageCars });
        var models = TaxiBuilder.Models;
        var caption = Caption(panel, models, i => i == 0 ? "Always yours" : "Yours for one watched video");
        caption.shownIndex = () => garage.CarCounter;
        caption.chosenIndex = w => SavedKeys.PlayerCar.Read(w.Store);

        MenuKit.Button(panel, "Previous", "<", new Vector2(-166, 70), new Vector2(64, 64), garage.ChangePlayerCar_Back, primary: false, anchor: Anchor.Top, fontSize: 34);
        MenuKit.Button(panel, "Next", ">", new Vector2(166, 70), new Vector2(64, 64), garage.ChangePlayerCar_Next, primary: false, anchor: Anchor.Top, fontSize: 34);

        // Locked: the padlock and the video that opens it.
        var locked = Ui.Group(panel, "Lock");
        locked.Place(Anchor.Top, new Vector2(0, 236), new Vector2(380, 150));
        var padlock = Ui.Image(locked.Object, "Padlock", MenuArt.Padlock(), Color.FromHex("#F2B8B5"));
        padlock.RaycastTarget = false;
        padlock.Layout.Place(Anchor.Top, new Vector2(-120, 0), new Vector2(52, 52));
        var lockedText = Ui.Text(locked.Object, "Locked text", "LOCKED", 26, Color.FromHex("#F2B8B5"), TextAlign.MiddleLeft);
        lockedText.Bold = true;
        lockedText.RaycastTarget = false;
        lockedText.Layout.Place(Anchor.Top, new Vector2(40, 0), new Vector2(240, 52));
        MenuKit.Button(locked.Object, "Watch video", "WATCH A VIDEO TO UNLOCK", new Vector2(0, 64), new Vector2(380, 70), () => garage.ShowRewardedVideo(CarReward), anchor: Anchor.Top, fontSize: 22);

        // Unlocked: make it the player's car; a tick marks the car the player drives.
        var next = Ui.Group(panel, "Next panel");
        next.Place(Anchor.Top, new Vector2(0, 236), new Vector2(380, 150));
        var chosen = Ui.Group(next.Object, "Chosen");
        chosen.Place(Anchor.Top, Vector2.Zero, new Vector2(380, 52));
        var tick = Ui.Image(chosen.Object, "Tick", MenuArt.Tick());
        tick.RaycastTarget = false;
        tick.Layout.Place(Anchor.Left, new Vector2(60, 0), new Vector2(44, 44));
        var yours = Ui.Text(chosen.Object, "Chosen text", "YOUR CAR", 26, UiTheme.Good, TextAlign.MiddleLeft);
        yours.Bold = true;
        yours.RaycastTarget = false;
        yours.Layout.Stretch(116, 0, 0, 0);
        MenuKit.Button(next.Object, "Select", "DRIVE THIS CAR", new Vector2(0, 64), new Vector2(380, 70), garage.SelectVehicle, anchor: Anchor.Top, fontSize: 26);
        caption.chosenMark = chosen.Object;

        MenuKit.Button(panel, "Other app", "MORE CARS: CITY BUS", new Vector2(0, -104), new Vector2(380, 52), () => garage.TaskOnClick(OtherAppId), primary: false, anchor: Anchor.Bottom, fontSize: 20);

        garage.lockImage = locked.Object;
        garage.nextPanel = next.Object;
        locked.Object.SetActive(false);
        next.Object.SetActive(false);
        panel.Add(new PodiumView { podium = podium, showroom = PodiumShowroom.Garage });
        return garage;
    }

    /// <summary>The name, character and place in the line-up of the car on show, under the panel's title.</summary>
    internal static ShowroomCaption Caption(SceneObject panel, TaxiModel[] models, Func<int, string> note)
    {
        var name = Ui.Text(panel, "Car name", "", 36, UiTheme.Accent);
        name.Bold = true;
        name.RaycastTarget = false;
        name.Layout.Place(Anchor.Top, new Vector2(0, 56), new Vector2(250, 48));
        var count = Ui.Text(panel, "Car count", "", 20, UiTheme.Text.WithAlpha(0.7f));
        count.RaycastTarget = false;
        count.Layout.Place(Anchor.Top, new Vector2(0, 100), new Vector2(250, 28));
        var detail = Ui.Text(panel, "Car detail", "", 20, UiTheme.Text);
        detail.RaycastTarget = false;
        detail.Layout.Place(Anchor.Top, new Vector2(0, 150), new Vector2(400, 60));
        return panel.Add(new ShowroomCaption
        {
            nameText = name,
            countText = count,
            detailText = detail,
            names = [.. models.Select(m => m.Name.ToUpperInvariant())],
            counts = [.. models.Select((_, i) => string.Create(CultureInfo.InvariantCulture, $"{i + 1} / {models.Length}"))],
            details = [.. models.Select((m, i) => string.Create(CultureInfo.InvariantCulture, $"Top speed {m.TopSpeed:0} km/h\n{note(i)}"))],
        });
    }
}
