using System.Numerics;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>
/// The on-screen steering wheel: drag it round (up to 120 degrees either way) to steer; let go and it
/// springs back. Its turn is what the cars read as the wheel's value.
/// </summary>
public sealed class SteeringWheelControl : Selectable
{
    public const float MaxTurn = 120f;

    private float turn;
    private float grabAngle;
    private float grabTurn;
    private bool held;

    public float Turn => turn;

    public override void OnPointerDown(PointerEvent e)
    {
        held = true;
        grabAngle = AngleOf(e.CanvasPosition);
        grabTurn = turn;
    }

    public override void OnDrag(PointerEvent e)
    {
        var delta = AngleOf(e.CanvasPosition) - grabAngle;
        delta = (delta + 540f) % 360f - 180f;
        turn = Math.Clamp(grabTurn + delta, -MaxTurn, MaxTurn);
        Apply();
    }

    public override void OnPointerUp(PointerEvent e) => held = false;

    /// <summary>Springs back when let go; called every frame by the drive controls.</summary>
    public void Tick(float realDelta)
    {
        if (!held && turn != 0)
        {
            var back = 360f * realDelta;
            turn = MathF.Abs(turn) <= back ? 0 : turn - MathF.Sign(turn) * back;
        }

        Apply();
    }

    private void Apply()
    {
        Layout.Rotation = turn;
        World.GetSystem<VehicleSettings>().WheelValue = turn / MaxTurn;
    }

    private float AngleOf(Vector2 canvasPoint)
    {
        var (x, y, w, h) = Layout.CanvasBounds();
        var centre = new Vector2(x + w / 2, y + h / 2);
        var d = canvasPoint - centre;
        // Clockwise on screen, y pointing down.
        return MathF.Atan2(d.X, -d.Y) * (180f / MathF.PI);
    }
}
