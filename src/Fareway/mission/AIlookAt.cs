using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>
/// The race opponent's passenger's look-at switch. It turns nothing: the opponent's fare keeps the way it
/// was placed facing while it waits and wherever its walk away ended. It is switched off at the pick-up
/// and on again at the end, as the player's fare's is.
/// </summary>
public sealed class AIlookAt : Behaviour
{
    public SceneObject? target;
}
