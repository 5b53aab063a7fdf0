using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>What a marker stands for, and so which colours of the palette it takes.</summary>
public enum MarkerKind
{
    Pick,
    Drop,
    Arrow,
}

/// <summary>
/// Keeps a marker in the colours of the player's marker palette: a zone's floor, edge and light-column
/// materials, or the target arrow's image. It recolours only when the palette's choice changes.
/// </summary>
public sealed class MarkerTint : Behaviour
{
    public MarkerKind kind;
    public Material? floor;
    public Material? edge;
    public Material? beam;
    public Image? image;

    private MarkerPalette? palette;
    private int shown = -1;

    protected override void OnCreate()
    {
        palette = World.GetSystem<MarkerPalette>();
        Apply();
    }

    protected override void OnFrame()
    {
        if (palette!.Version != shown)
        {
            Apply();
        }
    }

    private void Apply()
    {
        shown = palette!.Version;
        var c = palette.Current;
        var (f, e, b) = kind == MarkerKind.Drop ? (c.DropFloor, c.DropEdge, c.DropBeam) : (c.PickFloor, c.PickEdge, c.PickBeam);
        floor?.Color = f;
        edge?.Color = e;
        beam?.Color = b;
        image?.Color = c.Arrow;
    }
}
