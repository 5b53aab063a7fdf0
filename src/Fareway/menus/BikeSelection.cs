using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>
/// The parking vehicle selection. For now it holds only the chosen vehicle, which the parking HUD puts on
/// the level; the showroom's buttons come with the vehicle selection screen.
/// </summary>
public sealed class BikeSelection : Behaviour
{
    /// <summary>Index of the vehicle shown and chosen, 0 until one is chosen.</summary>
    public static int BIKEIndex;

    internal static void ResetStatics() => BIKEIndex = 0;
}
