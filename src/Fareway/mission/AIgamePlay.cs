using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>
/// The race opponent's mission state. <see cref="iswin"/> is true once the AI taxi has reached its own
/// drop point; the player's mission controller clears it at the start of every mission and reads it when
/// the player reaches theirs. In a scene without an opponent it stays false.
/// </summary>
public sealed class AIgamePlay : Behaviour
{
    public static bool iswin;

    internal static void ResetStatics() => iswin = false;
}
