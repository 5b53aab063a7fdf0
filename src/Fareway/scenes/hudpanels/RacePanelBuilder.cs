using System.Numerics;
using Fareway.Hud;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.HudPanels;

/// <summary>The race panel's parts the scene wires to the levels and the second camera.</summary>
public sealed record RacePanel(RaceStatus Status, Button CameraButton, Button MoreButton);

/// <summary>
/// What the race adds to the level HUD: the opponent's dot on the map and a second, smaller arrow towards
/// its taxi beside the target arrow, the race status box under the wallet (each taxi's progress and distance
/// to its drop), the button that switches to the view chasing the opponent, and under it the link to more games.
/// </summary>
public static class RacePanelBuilder
{
    /// <summary>The opponent's colour on the HUD, the blue of its taxi.</summary>
    public static readonly Color Rival = Color.FromHex("#3D8BFF");

    public static RacePanel Build(PlayPanel play, FollowCamera camera, Action onCamera, Action onMore)
    {
        var panel = play.Panel;
        RivalArrow(panel, camera);
        RivalDot(play.Map);
        var status = Status(panel);
        var cameraButton = Ui.Button(panel, "Rival view", "RIVAL VIEW", onCamera, UiTheme.Panel, 18);
        cameraButton.Layout.Place(Anchor.TopRight, new Vector2(-20, 200), new Vector2(200, 44));
        cameraButton.Object.FindChild("Label")!.Get<Text>()!.Color = UiTheme.Text;
        var more = Ui.Button(panel, "More games", "MORE GAMES", onMore, UiTheme.PanelLight, 14);
        more.Layout.Place(Anchor.TopRight, new Vector2(-20, 252), new Vector2(200, 34));
        return new RacePanel(status, cameraButton, more);
    }

    private static void RivalArrow(SceneObject panel, FollowCamera camera)
    {
        var box = Ui.Group(panel, "Rival target");
        box.Place(Anchor.Top, new Vector2(104, 18), new Vector2(70, 84));
        var arrow = Ui.Image(box.Object, "Rival arrow", HudArt.Arrow(), Rival);
        arrow.Layout.Place(Anchor.Top, Vector2.Zero, new Vector2(38, 38));
        arrow.RaycastTarget = false;
        var caption = Ui.Text(box.Object, "Rival caption", "RIVAL", 15, Rival);
        caption.Bold = true;
        caption.Shadow = PlayPanelBuilder.OverSceneShadow;
        caption.ShadowOffset = new Vector2(1, 1);
        caption.Layout.Place(Anchor.Top, new Vector2(0, 40), new Vector2(70, 20));
        var pointer = panel.Add<TargetArrow>();
        pointer.arrow = arrow.Layout;
        pointer.camera = camera;
        pointer.target = static world => AIgamePlay.Instance is { IsLive: true } opponent ? opponent.Object : null;
    }

    private static void RivalDot(MiniMap map)
    {
        var dot = Ui.Image(map.map!.Object, "Rival dot", HudArt.Arrow(), Rival);
        dot.Layout.Pivot = new Vector2(0.5f);
        dot.Layout.SizeDelta = new Vector2(14, 14);
        map.opponentDot = dot.Layout;
    }

    private static RaceStatus Status(SceneObject panel)
    {
        var box = Ui.Panel(panel, "Race status");
        box.RaycastTarget = false;
        box.Layout.Place(Anchor.TopRight, new Vector2(-20, 96), new Vector2(200, 96));
        var heading = Ui.Text(box.Object, "Heading", "RACE", 12, UiTheme.Accent, TextAlign.MiddleLeft);
        heading.Bold = true;
        heading.Layout.Place(Anchor.TopLeft, new Vector2(10, 6), new Vector2(90, 20));
        Ui.Text(box.Object, "To drop", "to drop", 12, UiTheme.Accent, TextAlign.MiddleRight).Layout.Place(Anchor.TopRight, new Vector2(-8, 6), new Vector2(80, 20));
        var (you, yourDistance) = Row(box.Object, "You", "YOU", 28, UiTheme.Accent);
        var (rival, rivalDistance) = Row(box.Object, "Rival", "RIVAL", 60, Rival);
        return panel.Add(new RaceStatus { playerState = you, playerDistance = yourDistance, opponentState = rival, opponentDistance = rivalDistance });
    }

    private static (Text State, Text Distance) Row(SceneObject box, string name, string who, float top, Color colour)
    {
        var label = Ui.Text(box, name + " label", who, 14, colour, TextAlign.MiddleLeft);
        label.Bold = true;
        label.Layout.Place(Anchor.TopLeft, new Vector2(10, top), new Vector2(52, 28));
        var state = Ui.Text(box, name + " state", RaceStatus.ToPickUp, 14, align: TextAlign.MiddleLeft);
        state.Layout.Place(Anchor.TopLeft, new Vector2(60, top), new Vector2(84, 28));
        var distance = Ui.Text(box, name + " distance", "", 14, align: TextAlign.MiddleRight);
        distance.Layout.Place(Anchor.TopRight, new Vector2(-8, top), new Vector2(52, 28));
        return (state, distance);
    }
}
