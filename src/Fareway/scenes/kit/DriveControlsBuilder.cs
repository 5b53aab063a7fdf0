using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.Kit;

/// <summary>
/// The on-screen driving controls every driving scene shows: the steering wheel, the left and right
/// buttons or the tilt hint (whichever the steering style asks for), and the accelerator and brake pedals.
/// </summary>
public static class DriveControlsBuilder
{
    /// <summary>Builds the controls as a full-screen group under <paramref name="parent"/> and returns it.</summary>
    public static RectLayout Build(SceneObject parent, string name)
    {
        var controls = Ui.Group(parent, name);
        controls.Stretch();
        var wheelImage = Ui.Image(controls.Object, "Steering wheel", HudArt.SteeringWheel());
        wheelImage.Layout.Place(Anchor.BottomLeft, new Vector2(40, -30), new Vector2(190, 190));
        var wheel = wheelImage.Object.Add<SteeringWheelControl>();
        var left = Ui.Button(controls.Object, "Steer left", "<", null, UiTheme.Panel, 44);
        left.Layout.Place(Anchor.BottomLeft, new Vector2(30, -40), new Vector2(110, 110));
        var right = Ui.Button(controls.Object, "Steer right", ">", null, UiTheme.Panel, 44);
        right.Layout.Place(Anchor.BottomLeft, new Vector2(160, -40), new Vector2(110, 110));
        foreach (var button in new[] { left, right })
        {
            button.Object.FindChild("Label")!.Get<Text>()!.Color = UiTheme.Text;
        }

        // On a panel of its own, so the hint reads over the pale pavement too.
        var tilt = Ui.Panel(controls.Object, "Tilt hint");
        tilt.RaycastTarget = false;
        tilt.Layout.Place(Anchor.BottomLeft, new Vector2(30, -40), new Vector2(360, 84));
        Ui.Text(tilt.Object, "Label", "Steer by tilting: the gamepad's stick, or the mouse's left-right position", 18).Layout.Stretch(12, 8, 12, 8);
        var gas = Ui.Button(controls.Object, "Accelerator", "GO", null, UiTheme.Good, 30);
        gas.Layout.Place(Anchor.BottomRight, new Vector2(-30, -40), new Vector2(120, 120));
        var brake = Ui.Button(controls.Object, "Brake", "BRAKE", null, UiTheme.Bad, 22);
        brake.Layout.Place(Anchor.BottomRight, new Vector2(-170, -40), new Vector2(110, 90));
        controls.Object.Add(new DriveControls { wheel = wheel, left = left, right = right, gas = gas, brake = brake, tiltHint = tilt.Object });
        return controls;
    }
}
