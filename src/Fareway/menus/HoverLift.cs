using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>A button that grows a little under the pointer and sinks a little while pressed, easing between sizes in real time.</summary>
public sealed class HoverLift : Behaviour
{
    public const float HoveredScale = 1.05f;
    public const float PressedScale = 0.96f;

    /// <summary>How quickly the size follows, per second.</summary>
    public const float Speed = 14f;

    public Selectable? button;

    protected override void OnFrame()
    {
        var target = button!.State switch
        {
            SelectableState.Hovered => HoveredScale,
            SelectableState.Pressed => PressedScale,
            _ => 1f,
        };
        var layout = button.Layout;
        var current = layout.Scale.X;
        if (current == target)
        {
            return;
        }

        var step = 1 - MathF.Exp(-Speed * World.Time.UnscaledDelta);
        var next = MathF.Abs(target - current) < 0.002f ? target : current + (target - current) * step;
        layout.Scale = new Vector2(next, next);
    }
}
