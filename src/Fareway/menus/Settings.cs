using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Menus;

/// <summary>
/// The steering chooser of the settings screen, saved under "ControlSelected" (0 wheel, 1 buttons, 2 tilt).
/// The chosen option shows the active picture on a green background, the others the inactive one on red.
/// A choice made in the menu scene (build index 1) also switches the vehicles' steering at once.
/// </summary>
public sealed class Settings : Behaviour
{
    public const int MenuBuildIndex = 1;

    private static Settings? _instance;

    /// <summary>The option pictures in the order wheel, buttons, tilt.</summary>
    public List<Image> controls = [];

    /// <summary>Their backgrounds, same order.</summary>
    public List<Image> controls_BG = [];

    public Sprite? activeSprite;
    public Sprite? inActiveSprite;
    public Color activeBackground = Color.FromHex("#3FA45F");
    public Color inActiveBackground = Color.FromHex("#B4474B");
    public int controlnumber;

    /// <summary>
    /// The settings chooser of the running scene, found once and then remembered. The screen it draws on
    /// is rebuilt with each menu scene, so a chooser removed with its scene is forgotten and the next
    /// scene's is found instead.
    /// </summary>
    public static Settings? Instance
    {
        get
        {
            if (_instance is null || _instance.IsRemoved)
            {
                _instance = null;
            }

            return _instance;
        }
    }

    /// <summary>Finds the world's chooser when none is remembered.</summary>
    public static Settings? InstanceIn(World world)
    {
        if (Instance is null)
        {
            _instance = world.FindComponent<Settings>();
        }

        return _instance;
    }

    internal static void ResetStatics() => _instance = null;

    protected override void OnCreate()
    {
        if (Instance is null)
        {
            _instance = this;
        }
    }

    protected override void OnFirstFrame()
    {
        if (World.Scenes.ActiveBuildIndex == MenuBuildIndex)
        {
            ControlChecker();
        }
    }

    protected override void OnRemoved()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Shows the saved choice.</summary>
    public void ControlChecker()
    {
        ShowAllInactive();
        controlnumber = SavedKeys.ControlSelected.Read(World.Store);
        ShowActive(controlnumber);
    }

    public void Steering() => Choose(0, SteeringStyle.Wheel);

    public void Buttons() => Choose(1, SteeringStyle.Buttons);

    public void Tilt() => Choose(2, SteeringStyle.Tilt);

    private void Choose(int index, SteeringStyle style)
    {
        ShowAllInactive();
        controlnumber = index;
        ShowActive(index);
        SavedKeys.ControlSelected.Write(World.Store, index);
        if (World.Scenes.ActiveBuildIndex == MenuBuildIndex)
        {
            World.GetSystem<VehicleSettings>().Style = style;
        }
    }

    private void ShowAllInactive()
    {
        foreach (var image in controls)
        {
            image.Sprite = inActiveSprite;
        }

        foreach (var background in controls_BG)
        {
            background.Color = inActiveBackground;
        }
    }

    private void ShowActive(int index)
    {
        if (index >= 0 && index < controls.Count)
        {
            controls[index].Sprite = activeSprite;
        }

        if (index >= 0 && index < controls_BG.Count)
        {
            controls_BG[index].Color = activeBackground;
        }
    }
}
