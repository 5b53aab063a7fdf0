using System.Numerics;
using Fareway.Platform.Input;

namespace Fareway.Platform.UI;

/// <summary>What the pointer is doing, handed to pointer handlers. One instance is reused; do not keep it.</summary>
public sealed class PointerEvent
{
    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Canvas units of the canvas the handler is in.</summary>
    public Vector2 CanvasPosition { get; internal set; }

    /// <summary>Movement since the last event, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began, in canvas units.</summary>
    public Vector2 PressPosition { get; internal set; }

    public MouseButton Button { get; internal set; }
}

/// <summary>
/// A component that answers the pointer. The event system sends a press to the nearest handler on the
/// top-most widget hit or above it; that handler then gets the drags, the release, and a click if the
/// release is over it again. Implement the steps you need.
/// </summary>
public interface IPointerHandler
{
    /// <summary>False makes the handler ignore the pointer for now (a disabled button still blocks it).</summary>
    bool AcceptsPointer => true;

    void OnPointerDown(PointerEvent e)
    {
    }

    /// <summary>Every frame the pointer moves while the press lasts.</summary>
    void OnDrag(PointerEvent e)
    {
    }

    void OnPointerUp(PointerEvent e)
    {
    }

    void OnPointerClick(PointerEvent e)
    {
    }
}
