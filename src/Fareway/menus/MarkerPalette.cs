using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Menus;

/// <summary>The colours of one set of markers: the pick-up zone, the drop zone and the target arrow.</summary>
public sealed record MarkerColours(Color PickFloor, Color PickEdge, Color PickBeam, Color DropFloor, Color DropEdge, Color DropBeam, Color Arrow);

/// <summary>
/// Which colours the markers show: the usual yellow pick-up, green drop and yellow arrow, or a set that
/// stays apart for players with red-green colour blindness (protanopia, deuteranopia): yellow against
/// blue, which both keep, and a white arrow lighter than either. The markers look it up through
/// <see cref="Version"/>, which changes whenever the choice does, so they recolour at once.
/// </summary>
public sealed class MarkerPalette : WorldSystem
{
    public static readonly MarkerColours Usual = new(
        Color.FromHex("#FFC800"), Color.FromHex("#FFF4A0"), Color.FromHex("#FFD000"),
        Color.FromHex("#16C35A"), Color.FromHex("#B8FFD0"), Color.FromHex("#22E06A"),
        Color.FromHex("#FFC928"));

    public static readonly MarkerColours ColourSafe = new(
        Color.FromHex("#F0E442"), Color.FromHex("#FFFBD0"), Color.FromHex("#F5E000"),
        Color.FromHex("#0A5FD0"), Color.FromHex("#A8D4FF"), Color.FromHex("#2F86FF"),
        Color.FromHex("#FFFFFF"));

    private bool safe;

    /// <summary>Counts the changes of choice, from 0.</summary>
    public int Version { get; private set; }

    public bool Safe
    {
        get => safe;
        set
        {
            if (safe != value)
            {
                safe = value;
                Version++;
            }
        }
    }

    public MarkerColours Current => safe ? ColourSafe : Usual;
}
