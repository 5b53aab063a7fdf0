using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The words under a showroom's car: its name, what it is like, and where it stands in the line-up
/// ("2 / 3"), and in the garage a mark on the car the player drives. The texts are made once when the
/// scene is built and only swapped as the car on show changes.
/// </summary>
public sealed class ShowroomCaption : Behaviour
{
    /// <summary>Index of the car on show.</summary>
    public Func<int>? shownIndex;

    /// <summary>Index of the car the player has chosen, or null where the showroom has no such mark.</summary>
    public Func<World, int>? chosenIndex;

    public Text? nameText;
    public Text? detailText;
    public Text? countText;
    public SceneObject? chosenMark;

    public string[] names = [];
    public string[] details = [];
    public string[] counts = [];

    private int shown = -1;

    protected override void OnEnabled() => shown = -1;

    protected override void OnFrame()
    {
        var index = shownIndex!();
        if (index != shown && index >= 0 && index < names.Length)
        {
            shown = index;
            nameText!.Value = names[index];
            detailText!.Value = details[index];
            countText!.Value = counts[index];
        }

        if (chosenMark is not null && chosenIndex is not null)
        {
            var mine = chosenIndex(World) == index;
            if (chosenMark.ActiveSelf != mine)
            {
                chosenMark.SetActive(mine);
            }
        }
    }
}
