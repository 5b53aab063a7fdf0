using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>The three-mode menu's choice of mode: shows that mode's panel and remembers the mode for the level grid.</summary>
public sealed class ModeSelection : Behaviour
{
    public static bool taxiMode;
    public static bool parkingMode;
    public static bool RacingMode;

    public SceneObject? taxiPanel;
    public SceneObject? parkingPanel;
    public SceneObject? RacingPanel;

    internal static void ResetStatics()
    {
        taxiMode = false;
        parkingMode = false;
        RacingMode = false;
    }

    public void taxi()
    {
        taxiPanel!.SetActive(true);
        (taxiMode, parkingMode, RacingMode) = (true, false, false);
    }

    public void parking()
    {
        parkingPanel!.SetActive(true);
        (taxiMode, parkingMode, RacingMode) = (false, true, false);
    }

    public void racing()
    {
        RacingPanel!.SetActive(true);
        (taxiMode, parkingMode, RacingMode) = (false, false, true);
    }

    /// <summary>Hides the mode panels; the mode stays chosen.</summary>
    public void modeBack()
    {
        taxiPanel!.SetActive(false);
        parkingPanel!.SetActive(false);
        RacingPanel!.SetActive(false);
    }
}
