using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>The objects that make up a level's tutorial hints; it does nothing itself.</summary>
public sealed class Tutorial : Component
{
    public List<SceneObject> tutorialItems = [];
}
