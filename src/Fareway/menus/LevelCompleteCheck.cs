using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>Refreshes the two-mode menu's level buttons each time the level panel it sits on is switched on.</summary>
public sealed class LevelCompleteCheck : Behaviour
{
    protected override void OnEnabled() => World.FindComponent<LevelSelection>()?.LevelCompleteCheck();
}
