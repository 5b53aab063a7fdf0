using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>
/// The race opponent's boarding passenger: walks the opponent's pick marks to its stopped taxi, plays the
/// same seven-step door sequence as the player's fare (its own door, handle and seat), releases the
/// opponent once seated, gets out when the opponent reaches its drop zone and hands over to
/// <see cref="AIpassengerDrop"/>. Disabled in the scene; the opponent enables it at its pick-up.
/// </summary>
public sealed class AIpassengerMoveAndSit : Behaviour
{
    /// <summary>The opponent has reached its drop zone: its riding passenger may get out.</summary>
    public static bool AIisdrop;

    private static readonly Quaternion DoorOpen = MathUtil.FromEulerDegrees(new Vector3(0, 45, 0));

    public int playerCarStatus;
    public AnimationController? m_Animator;
    public Transform? handleTrigger;
    public Transform? door;
    public Transform? sitPoint;
    public bool CarReachAtStop;
    public bool passengerSitInCar;

    /// <summary>Walking speed in units per second.</summary>
    public float Speed = 1.6f;
    public int CurWaypoint;
    public Vector3 Target;
    public Vector3 MoveDirection;
    public Vector3 Velocity;

    internal static void ResetStatics() => AIisdrop = false;

    protected override void OnFirstFrame()
    {
        CarReachAtStop = false;
        passengerSitInCar = false;
        AIisdrop = false;
        m_Animator = Get<AnimationController>();
    }

    protected override void OnFrame()
    {
        var opponent = AIgamePlay.Instance!;
        if (!CarReachAtStop && !MarkWalk.Step(Transform, opponent.PicKWayPoints, Speed, ref CurWaypoint, ref Target, ref MoveDirection, ref Velocity))
        {
            m_Animator!.SetBool("Walk", false);
            door = opponent.door;
            handleTrigger = opponent.handleTrigger;
            sitPoint = opponent.sitPoint;
            CarReachAtStop = true;
            passengerSitInCar = true;
        }

        if (passengerSitInCar)
        {
            GetinCar();
        }
    }

    /// <summary>The door sequence; runs every frame while the passenger is at or in the taxi.</summary>
    public void GetinCar()
    {
        var animator = m_Animator!;
        var t = animator.NormalizedTime;
        var dt = World.Time.Delta;
        switch (playerCarStatus)
        {
            case 0:
                // Riding with the taxi from the first step at its door, so a taxi nudged meanwhile carries the passenger along.
                Transform.SetParent(sitPoint, keepWorldPose: true);
                MoveAndTurnTowards(handleTrigger!, dt);
                if (Vector3.Distance(Transform.Position, handleTrigger!.Position) <= 0.1f && MathUtil.Angle(Transform.Rotation, handleTrigger.Rotation) <= 0.1f)
                {
                    animator.Restart();
                    animator.SetFloat("CarStatus", 1);
                    playerCarStatus = 1;
                }

                break;
            case 1:
                if (t >= 1)
                {
                    animator.SetFloat("CarStatus", 2);
                    animator.Restart();
                    playerCarStatus = 2;
                }
                else if (t > 0.8f)
                {
                    TurnDoor(DoorOpen, 300 * dt);
                }

                break;
            case 2:
                if (t >= 1)
                {
                    animator.SetFloat("CarStatus", 3);
                    animator.Restart();
                    playerCarStatus = 3;
                }
                else if (t > 0.3f)
                {
                    MoveAndTurnTowards(sitPoint!, dt);
                }
                else
                {
                    Transform.LocalRotation = MathUtil.RotateTowards(Transform.LocalRotation, Quaternion.Identity, 500 * dt);
                }

                break;
            case 3:
                if (t >= 1)
                {
                    animator.SetFloat("CarStatus", 4);
                    animator.Restart();
                    playerCarStatus = 4;
                    Sit();
                }
                else if (t > 0.5f)
                {
                    TurnDoor(Quaternion.Identity, 250 * dt);
                }

                break;
            case 4:
                if (t >= 1 && AIisdrop)
                {
                    animator.SetFloat("CarStatus", 5);
                    animator.Restart();
                    Object.Add(new RigidBody { UseGravity = false });
                    playerCarStatus = 5;
                }

                break;
            case 5:
                if (t >= 1)
                {
                    animator.SetFloat("CarStatus", 6);
                    animator.Restart();
                    playerCarStatus = 6;
                }
                else if (t > 0.3f)
                {
                    MoveAndTurnTowards(handleTrigger!, dt);
                }
                else if (t > 0.1f)
                {
                    TurnDoor(DoorOpen, 250 * dt);
                }

                break;
            case 6:
                if (t > 0.5f)
                {
                    passengerSitInCar = false;
                    Transform.SetParent(null, keepWorldPose: true);
                    animator.SetBool("Walk", true);
                    if (Get<RigidBody>() is { } body)
                    {
                        body.IsKinematic = false;
                    }

                    Get<AIpassengerDrop>()!.Enabled = true;
                }
                else if (t > 0.2f)
                {
                    TurnDoor(Quaternion.Identity, 250 * dt);
                }

                break;
        }
    }

    /// <summary>Seated: the opponent drives on, and the passenger, riding as part of the taxi, drops its rigid body.</summary>
    private void Sit()
    {
        AIgamePlay.Instance!.EnableCarControll();
        if (Get<RigidBody>() is { } body)
        {
            Object.Remove(body);
        }
    }

    private void MoveAndTurnTowards(Transform mark, float dt)
    {
        Transform.Position = MathUtil.MoveTowards(Transform.Position, mark.Position, 3 * dt);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, mark.Rotation, 250 * dt);
    }

    private void TurnDoor(Quaternion target, float maxDegrees) =>
        door!.LocalRotation = MathUtil.RotateTowards(door.LocalRotation, target, maxDegrees);
}
