using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The text-size choice: 100, 125 or 150 percent, saved under "TextSize" and applied at once to every
/// text of the UI (and at every start by the settings applier). The chosen option is highlighted.
/// </summary>
public sealed class TextSizeChooser : Behaviour
{
    public static readonly int[] Sizes = [100, 125, 150];

    /// <summary>The option backgrounds, in the order of <see cref="Sizes"/>.</summary>
    public List<Image> options = [];
    public Color chosenColor = UiTheme.Accent;
    public Color otherColor = UiTheme.PanelLight;

    /// <summary>The saved size in percent, 100 for anything that is not one of <see cref="Sizes"/>.</summary>
    public static int Saved(World world)
    {
        var size = SavedKeys.TextSize.Read(world.Store, 100);
        return Array.IndexOf(Sizes, size) >= 0 ? size : 100;
    }

    /// <summary>Sets the world's text scale from the saved size.</summary>
    public static void Apply(World world) => world.GetSystem<UiSystem>().TextScale = Saved(world) / 100f;

    protected override void OnCreate() => Highlight(Saved(World));

    public void Choose(int percent)
    {
        if (Array.IndexOf(Sizes, percent) < 0)
        {
            return;
        }

        SavedKeys.TextSize.Write(World.Store, percent);
        Apply(World);
        Highlight(percent);
    }

    private void Highlight(int percent)
    {
        for (var i = 0; i < options.Count && i < Sizes.Length; i++)
        {
            options[i].Color = Sizes[i] == percent ? chosenColor : otherColor;
        }
    }
}
