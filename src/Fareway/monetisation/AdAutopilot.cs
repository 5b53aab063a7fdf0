using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Ads;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Monetisation;

/// <summary>
/// When the run was started with the autopilot, closes each full-screen ad as a player does: once its
/// close control is there, it moves the pointer onto it, presses and lets go. Without the autopilot it
/// does nothing.
/// </summary>
public sealed class AdAutopilot : Behaviour
{
    private AutoplayState? state;
    private AdOverlays? overlays;
    private int phase;
    private Vector2 point;

    protected override void OnFirstFrame()
    {
        state = World.GetSystem<AutoplayState>();
        overlays = World.GetSystem<AdOverlays>();
    }

    protected override void OnFrame()
    {
        if (state is not { Enabled: true } || overlays is null)
        {
            return;
        }

        var input = World.Input;
        switch (phase)
        {
            case 1:
                input.DrivePointer(point, leftDown: true);
                phase = 2;
                return;
            case 2:
                input.DrivePointer(point, leftDown: false);
                phase = 3;
                return;
            case 3:
                // The pointer goes back to the other autopilots once the click has landed.
                input.ReleasePointer();
                phase = 0;
                return;
        }

        if (overlays.Front is not { CanClose: true } ad)
        {
            return;
        }

        var ui = World.GetSystem<UiSystem>();
        ui.UpdateLayout();
        var layout = ad.CloseButton.Object.Get<RectLayout>();
        if (layout?.Canvas is not { } canvas)
        {
            return;
        }

        var (a, b, c, d) = layout.CanvasCorners();
        point = canvas.CanvasToScreen((a + b + c + d) / 4);
        input.DrivePointer(point, leftDown: false);
        phase = 1;
        World.Log.Info($"autopilot: closing the ad of {ad.UnitId}");
    }
}
