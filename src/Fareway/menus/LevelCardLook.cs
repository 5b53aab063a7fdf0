using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The look of one level card: a tick once the level was passed, and, where the card has its own padlock,
/// the padlock over a card the player cannot choose yet. It follows the button and the saved progress on
/// the frame they change.
/// </summary>
public sealed class LevelCardLook : Behaviour
{
    /// <summary>The card's level, 0 for the first.</summary>
    public int index;
    public Button? button;
    public SceneObject? lockIcon;
    public SceneObject? tickIcon;
    public Text? number;

    /// <summary>How many levels of the card's grid were passed, from the saved progress.</summary>
    public Func<World, int>? passedLevels;

    protected override void OnFrame()
    {
        var open = button!.Interactable;
        lockIcon?.SetActive(!open);
        if (number is not null)
        {
            // The padlock takes the number's place on a locked card.
            number.Color = open ? UiTheme.AccentText : UiTheme.AccentText.WithAlpha(0);
        }

        var passed = open && passedLevels is not null && index < passedLevels(World);
        if (tickIcon is not null && tickIcon.ActiveSelf != passed)
        {
            tickIcon.SetActive(passed);
        }
    }
}
