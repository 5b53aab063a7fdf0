using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>Names the chosen mode on the level panel each time the panel is switched on.</summary>
public sealed class ModeTitle : Behaviour
{
    public Text? title;

    protected override void OnEnabled() => title!.Value = SavedKeys.ModeSelected.Read(World.Store) == Modes.Race ? "RACE" : "PICK & DROP";
}
