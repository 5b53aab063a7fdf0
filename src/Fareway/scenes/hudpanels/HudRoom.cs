using System.Numerics;

namespace Fareway.Scenes.HudPanels;

/// <summary>
/// The room the level HUD is laid out in. Its corners hold the countdown and map (top left), the target
/// arrow (top middle), the wallet and pause button (top right), the steering controls (bottom left) and the
/// speed and pedals (bottom right); the brief and the notices sit at the top middle under the arrow.
/// </summary>
public static class HudRoom
{
    /// <summary>
    /// The least canvas the HUD needs: 1000 units across keep the brief clear of the map and the wallet, and
    /// the bottom corners apart; 660 down keep the map clear of the steering wheel and a centred panel
    /// (380 tall) clear of the target arrow and its distance, so the countdown and the target still read
    /// while paused. The canvas scales down in windows far wider or taller than 16:9 rather than letting
    /// the corners meet.
    /// </summary>
    public static readonly Vector2 MinimumCanvas = new(1000, 660);

    /// <summary>Where the brief and the notices start, under the target arrow.</summary>
    public const float CaptionTop = 136;

    /// <summary>The width of the brief and the notices: the 1000-unit canvas less the map's column either side.</summary>
    public const float CaptionWidth = 560;
}
