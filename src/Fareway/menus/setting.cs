using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Menus;

/// <summary>
/// The steering chooser of the settings panel, saved under "Controll" with its own numbering: 0 buttons,
/// 1 tilt, 2 wheel. The chosen button shows its new picture, the others their old ones, and every choice
/// switches the vehicles' steering at once. A stored value it does not know highlights nothing and
/// leaves the steering as it is.
/// </summary>
public sealed class setting : Behaviour
{
    public Sprite? newSteeringSprite;
    public Sprite? newTiltSprite;
    public Sprite? newbuttonSprite;
    public Sprite? oldSteeringSprite;
    public Sprite? oldTiltSprite;
    public Sprite? oldbuttonSprite;
    public Image? SteerinButton;
    public Image? TiltButton;
    public Image? ButtonButton;

    protected override void OnCreate()
    {
        switch (SavedKeys.Controll.Read(World.Store))
        {
            case 0:
                Show(buttons: true);
                Style(SteeringStyle.Buttons);
                break;
            case 1:
                Show(tilt: true);
                Style(SteeringStyle.Tilt);
                break;
            case 2:
                Show(wheel: true);
                Style(SteeringStyle.Wheel);
                break;
        }
    }

    public void Steering()
    {
        Show(wheel: true);
        SavedKeys.Controll.Write(World.Store, 2);
        Style(SteeringStyle.Wheel);
    }

    public void Tilt()
    {
        Show(tilt: true);
        SavedKeys.Controll.Write(World.Store, 1);
        Style(SteeringStyle.Tilt);
    }

    public void Buttons()
    {
        Show(buttons: true);
        SavedKeys.Controll.Write(World.Store, 0);
        Style(SteeringStyle.Buttons);
    }

    public static void setFalse(SceneObject obj) => obj.SetActive(false);

    private void Show(bool wheel = false, bool tilt = false, bool buttons = false)
    {
        SteerinButton?.Sprite = wheel ? newSteeringSprite : oldSteeringSprite;
        TiltButton?.Sprite = tilt ? newTiltSprite : oldTiltSprite;
        ButtonButton?.Sprite = buttons ? newbuttonSprite : oldbuttonSprite;
    }

    private void Style(SteeringStyle style) => World.GetSystem<VehicleSettings>().Style = style;
}
