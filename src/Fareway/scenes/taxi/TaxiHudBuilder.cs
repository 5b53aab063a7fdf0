using System.Globalization;
using System.Numerics;
using Fareway.Hud;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Scenes.HudPanels;

namespace Fareway.Scenes.Taxi;

/// <summary>The taxi HUD's own parts: the call panel with its Yes button, and the city route's two hints.</summary>
public sealed record CallPanelParts(SceneObject Panel, Button Yes, SceneObject DropHint, SceneObject PickHint);

/// <summary>
/// Turns the level HUD into the taxi HUD the taxi controller reads: the play panel is "PlayUI" and its
/// countdown "TimeBar" (hidden until a job is taken), the arrow and the map point at the taxi's targets,
/// and the call panel "PassengerCallPanel" offers the job: who calls, the fare it pays, ACCEPT (the Yes
/// button) or HOME. A free ride's brief and route hints say where the fares are.
/// </summary>
public static class TaxiHudBuilder
{
    public static CallPanelParts Dress(World world, GamePlayHudParts<TaxiHud> hud)
    {
        var root = hud.Canvas.Object;
        var play = hud.Play.Panel;
        play.Name = "PlayUI";
        // The taxi controller shows and hides it by switching it: it comes back in with its movement.
        play.Add<PanelShowIn>();
        var timeBar = play.FindChild("Time box")!;
        timeBar.Name = "TimeBar";
        timeBar.SetActive(false);
        hud.TimeText.Value = "00:00";
        play.Get<TargetArrow>()!.target = TaxiTarget.Find;
        hud.Play.Map.target = TaxiTarget.Find;

        var call = PanelKit.Frame(root, "PassengerCallPanel", "TAXI CALL", UiTheme.Accent);
        call.Object.SetActive(true);
        var caller = Ui.Text(call.Object, "Caller", "", 30);
        caller.Bold = true;
        caller.Layout.Place(Anchor.Center, new Vector2(0, -62), new Vector2(480, 40));
        Ui.Text(call.Object, "Request", "needs a ride: park in the yellow zone until they are aboard,\nthen drive them to the green one before the time runs out.", 18)
            .Layout.Place(Anchor.Center, new Vector2(0, -10), new Vector2(500, 56));
        var fare = Ui.Text(call.Object, "Fare", "", 30, UiTheme.Accent);
        fare.Bold = true;
        fare.Layout.Place(Anchor.Center, new Vector2(0, 42), new Vector2(400, 40));
        call.Object.Add(new TaxiCallPanel { caller = caller, fareText = fare, names = [.. TaxiJobs.Callers], fares = [.. TaxiJobs.Fares] });
        var yes = PanelKit.Button(call.Object, "Yes", "ACCEPT", new Vector2(110, -40), () => { }, UiTheme.Good);
        PanelKit.Button(call.Object, "Home", "HOME", new Vector2(-110, -40), hud.Hud.onHomeClick, UiTheme.PanelLight);
        // The brief waits behind the offer.
        root.FindChild("Brief")?.Get<GiveWay>()?.to.Add(call.Object);
        root.Get<LevelIntro>()!.briefText = Brief;

        var hints = Ui.Group(play, "Route hints");
        // Under the target arrow and its distance, clear of the taxi in the middle of the picture.
        hints.Place(Anchor.Top, new Vector2(0, 132), new Vector2(520, 36));
        var drop = Hint(hints.Object, "Drop hint", "Take your fare to the green stop");
        var pick = Hint(hints.Object, "Pick hint", "Pick up the next fare at a yellow stop");
        // A drop switches the pick-up hint on and leaves the drop hint on too: the newer one is read alone.
        drop.Add(new GiveWay { to = [pick] });
        // The brief sits where the hints do while it is up.
        if (root.FindChild("Brief")?.FindChild("Info panel") is { } briefPanel)
        {
            hints.Object.Add(new GiveWay { to = [briefPanel] });
        }
        root.Add(new Tutorial { tutorialItems = [call.Object, drop, pick] });
        return new CallPanelParts(call.Object, yes, drop, pick);
    }

    private static SceneObject Hint(SceneObject parent, string name, string text)
    {
        var label = Ui.Text(parent, name, text, 22);
        label.Bold = true;
        label.Shadow = PlayPanelBuilder.OverSceneShadow;
        label.ShadowOffset = new Vector2(2, 2);
        label.Layout.Stretch();
        label.RaycastTarget = false;
        return label.Object;
    }

    private static string Brief(World world)
    {
        var store = world.Store;
        if (SavedKeys.Mode.Read(store) == 0)
        {
            var where = world.Scenes.ActiveBuildIndex == SceneNames.OffroadTaxiIndex ? "round the villages" : "round the city";
            return "Free ride: fares wait at the yellow stops " + where + ". Drive into a stop to pick one up, then take them to the green stop that lights up.";
        }

        var level = SavedKeys.Level.Read(store).ToString(CultureInfo.InvariantCulture);
        return "Job " + level + ": accept the call, park in the yellow zone until the fare is aboard, then drive them to the green zone.";
    }
}
