using Fareway.Platform.Core;

namespace Fareway.Platform.UI;

/// <summary>
/// Marks a panel whose buttons and sliders the keyboard and the gamepad can reach: while it is the front
/// panel on screen, the <see cref="FocusNavigator"/> moves a focus between its usable widgets. What
/// "back" means on the panel (close, resume, return) is the game's: the handlers of <see cref="OnBack"/>;
/// a panel without any has no back.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Runs when the player asks to go back (Esc, Backspace or the gamepad's B) while this panel is in front.</summary>
    public UiEvent OnBack { get; } = new();

    /// <summary>
    /// Whether Esc goes back here too. Off where the game already gives Esc its own meaning on this panel
    /// (a pause key that also resumes), so one press is not acted on twice; Backspace and B still go back.
    /// </summary>
    public bool EscapeGoesBack { get; set; } = true;

    /// <summary>
    /// Whether the panel is in front whenever it is shown, even while it has nothing usable yet (a
    /// full-screen ad before its close control comes): the panels under it then get no keys at all.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Where the focus starts when the panel comes to the front; the panel's first usable widget when unset or not usable.</summary>
    public Selectable? FirstSelected { get; set; }
}
