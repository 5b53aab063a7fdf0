using Fareway.Platform.Core;
using Fareway.Platform.Timing;

namespace Fareway.Menus;

/// <summary>A loading screen that hands over to the menu (build index 1) ten seconds after it starts.</summary>
public sealed class _Loading : Behaviour
{
    public const float Seconds = 10f;

    protected override void OnFirstFrame() => StartRoutine(Forward(), nameof(Forward));

    private IEnumerator<Wait> Forward()
    {
        yield return Wait.Seconds(Seconds);
        World.Scenes.Load(Mission.GameFlow.MainMenuIndex);
    }
}
