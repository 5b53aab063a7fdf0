using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>
/// Hides a caption (the level's brief, the end rules' notices) while something that must be read
/// instead is up: an open panel, or a notice. The caption's own movements and timers go on underneath;
/// it only stops showing, so a half-transparent panel never has text showing through it.
/// </summary>
public sealed class GiveWay : Behaviour
{
    /// <summary>While any of these is active, the caption is hidden.</summary>
    public List<SceneObject> to = [];

    private WidgetGroup? group;

    protected override void OnCreate()
    {
        group = Get<WidgetGroup>() ?? Object.Add<WidgetGroup>();
        group.BlocksTouches = false;
    }

    protected override void OnLateFrame()
    {
        var yielding = false;
        for (var i = 0; i < to.Count; i++)
        {
            if (to[i].ActiveInHierarchy)
            {
                yielding = true;
                break;
            }
        }

        group!.Alpha = yielding ? 0 : 1;
    }
}
