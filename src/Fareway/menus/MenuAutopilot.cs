using System.Globalization;
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// Plays the start-up and the menus by itself when the run was started with the autopilot: it clicks the
/// widgets of its route in order, then the card of the asked pick-and-drop level, with the pointer events
/// a mouse makes (move, press, release), each once the widget is shown, at rest and on top. A level card
/// that is locked, or a widget that does not come within <see cref="StepGraceSeconds"/>, ends the run as
/// lost, saying why.
/// </summary>
public sealed class MenuAutopilot : Behaviour
{
    public const double StepGraceSeconds = 30;

    /// <summary>The widgets clicked in order.</summary>
    public List<SceneObject> route = [];

    /// <summary>The pick-and-drop level cards in level order; the asked level's is clicked after the route. Empty: no level is chosen here.</summary>
    public List<SceneObject> pickLevels = [];

    private AutoplayState? state;
    private int step;
    private int phase;
    private Vector2 point;
    private double waitingSince;

    protected override void OnFirstFrame()
    {
        state = World.GetSystem<AutoplayState>();
        waitingSince = World.Time.UnscaledNow;
        if (!state.Enabled)
        {
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        switch (phase)
        {
            case 1:
                input.DrivePointer(point, leftDown: true);
                phase = 2;
                return;
            case 2:
                input.DrivePointer(point, leftDown: false);
                phase = 0;
                step++;
                waitingSince = World.Time.UnscaledNow;
                return;
        }

        var target = Target(out var problem);
        if (problem is not null)
        {
            GiveUp(problem);
            return;
        }

        if (target is null)
        {
            return;
        }

        if (ClickPoint(target) is { } at)
        {
            point = at;
            input.DrivePointer(point, leftDown: false);
            phase = 1;
            World.Log.Info($"autopilot: clicking {target.Name}");
        }
        else if (World.Time.UnscaledNow - waitingSince >= StepGraceSeconds)
        {
            GiveUp($"'{target.Name}' could not be clicked within {StepGraceSeconds:0} s");
        }
    }

    protected override void OnDisabled() => World.Input.ReleasePointer();

    private SceneObject? Target(out string? problem)
    {
        problem = null;
        if (step < route.Count)
        {
            return route[step];
        }

        if (step > route.Count || pickLevels.Count == 0)
        {
            return null;
        }

        var level = state!.MenuLevel;
        if (level < 0 || level >= pickLevels.Count)
        {
            problem = $"there is no level {Number(level)} here (levels 0 to {Number(pickLevels.Count - 1)})";
            return null;
        }

        var card = pickLevels[level];
        if (card.ActiveInHierarchy && AtRest(card) && card.Get<Button>() is { Interactable: false })
        {
            problem = $"level {Number(level)} is locked";
            return null;
        }

        return card;
    }

    /// <summary>The window point at the middle of the widget when a click there would reach it, else null.</summary>
    private Vector2? ClickPoint(SceneObject widget)
    {
        if (!widget.ActiveInHierarchy || !AtRest(widget) || widget.Get<Selectable>() is not { } selectable || !selectable.IsInteractable())
        {
            return null;
        }

        var ui = World.GetSystem<UiSystem>();
        ui.UpdateLayout();
        var layout = selectable.Layout;
        if (layout.Canvas is not { } canvas)
        {
            return null;
        }

        var (a, b, c, d) = layout.CanvasCorners();
        var screen = canvas.CanvasToScreen((a + b + c + d) / 4);
        var hit = ui.HitTest(screen);
        return hit is not null && ReferenceEquals(UiSystem.FindHandler(hit.Object), selectable) ? screen : null;
    }

    /// <summary>No panel above the widget is moving or waiting out of view.</summary>
    private static bool AtRest(SceneObject widget)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Get<PanelAnimation>() is { } animation && animation.State != PanelAnimationState.Shown)
            {
                return false;
            }
        }

        return true;
    }

    private void GiveUp(string why)
    {
        World.Log.Warning($"autopilot: giving up in the menu: {why}");
        state!.Report(AutoplayOutcome.Lost);
        Enabled = false;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
