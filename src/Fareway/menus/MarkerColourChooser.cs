using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The marker-colour choice: the usual colours or the colour-blind-safe ones, saved under
/// "SafeMarkerColours" (1 safe, 0 usual) and applied at once to the zones and the arrow of the scene.
/// </summary>
public sealed class MarkerColourChooser : Behaviour
{
    public Image? usualOption;
    public Image? safeOption;
    public Color chosenColor = UiTheme.Accent;
    public Color otherColor = UiTheme.PanelLight;

    public static bool Saved(World world) => SavedKeys.SafeMarkerColours.Read(world.Store) == 1;

    public static void Apply(World world) => world.GetSystem<MarkerPalette>().Safe = Saved(world);

    protected override void OnCreate() => Highlight(Saved(World));

    public void Choose(bool safe)
    {
        SavedKeys.SafeMarkerColours.Write(World.Store, safe ? 1 : 0);
        Apply(World);
        Highlight(safe);
    }

    private void Highlight(bool safe)
    {
        usualOption?.Color = safe ? otherColor : chosenColor;
        safeOption?.Color = safe ? chosenColor : otherColor;
    }
}
