using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>
/// The boarding passenger: walks the pick marks to the stopped car, then plays the seven-step door
/// sequence (reach the handle, open, get in, close, ride, get out, close and walk off) paced by its
/// animation, calls the mission back when seated, and hands over to <see cref="passengerDrop"/>.
/// Disabled in the scene; the mission controller enables it at the pick-up.
/// </summary>
public sealed class passengerMoveAndSite : Behaviour
{
    /// <summary>The car has reached the drop point: the riding passenger may get out.</summary>
    public static bool isdrop;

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

    // The log says when the walk, the door sequence and the move to the handle begin, not every frame of them.
    private bool walkLogged;
    private bool sequenceLogged;
    private bool lerpLogged;

    internal static void ResetStatics() => isdrop = false;

    protected override void OnFirstFrame()
    {
        CarReachAtStop = false;
        passengerSitInCar = false;
        isdrop = false;
        m_Animator = Get<AnimationController>();
    }

    protected override void OnFrame()
    {
        var mission = gamePlay.Instance!;
        if (!CarReachAtStop)
        {
            if (CurWaypoint < mission.PicKWayPoints.Count && !walkLogged)
            {
                walkLogged = true;
                World.Log.Info("Moving");
            }

            if (!MarkWalk.Step(Transform, mission.PicKWayPoints, Speed, ref CurWaypoint, ref Target, ref MoveDirection, ref Velocity))
            {
                m_Animator!.SetBool("Walk", false);
                door = mission.door;
                handleTrigger = mission.handleTrigger;
                sitPoint = mission.sitPoint;
                CarReachAtStop = true;
                passengerSitInCar = true;
            }

            Transform.SetParent(mission.sitPoint, keepWorldPose: true);
        }

        if (passengerSitInCar)
        {
            GetinCar();
        }
    }

    /// <summary>The door sequence; runs every frame while the passenger is at or in the car, logging only as it begins.</summary>
    public void GetinCar()
    {
        if (!sequenceLogged)
        {
            sequenceLogged = true;
            World.Log.Info("GetInCarStarted");
        }

        var animator = m_Animator!;
        var t = animator.NormalizedTime;
        var dt = World.Time.Delta;
        switch (playerCarStatus)
        {
            case 0:
                if (Vector3.Distance(Transform.Position, handleTrigger!.Position) <= 0.1f && MathUtil.Angle(Transform.Rotation, handleTrigger.Rotation) <= 0.1f)
                {
                    World.Log.Info("Lerp_Completed");
                    Restart();
                    animator.SetFloat("CarStatus", 1);
                    animator.Play("Drive Car", 0);
                    playerCarStatus = 1;
                }
                else
                {
                    if (!lerpLogged)
                    {
                        lerpLogged = true;
                        World.Log.Info("Lerping");
                    }

                    MoveAndTurnTowards(handleTrigger, dt);
                }

                break;
            case 1:
                if (t >= 1)
                {
                    animator.SetFloat("CarStatus", 2);
                    Restart();
                    playerCarStatus = 2;
                }
                else if (t > 0.6f)
                {
                    TurnDoor(DoorOpen, 300 * dt);
                }

                break;
            case 2:
                if (t >= 1)
                {
                    animator.SetFloat("CarStatus", 3);
                    Restart();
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
                    Restart();
                    playerCarStatus = 4;
                    Sit();
                }
                else if (t > 0.5f)
                {
                    TurnDoor(Quaternion.Identity, 250 * dt);
                }

                break;
            case 4:
                if (t >= 1 && isdrop)
                {
                    Object.Add(new RigidBody { UseGravity = false });
                    animator.SetFloat("CarStatus", 5);
                    Restart();
                    playerCarStatus = 5;
                }

                break;
            case 5:
                if (t >= 1)
                {
                    animator.SetFloat("CarStatus", 6);
                    Restart();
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
                    Get<passengerDrop>()!.Enabled = true;
                }
                else if (t > 0.2f)
                {
                    TurnDoor(Quaternion.Identity, 250 * dt);
                }

                break;
        }
    }

    /// <summary>Seated: the car is released and the passenger, now riding as part of the car, drops its rigid body.</summary>
    private void Sit()
    {
        gamePlay.Instance!.EnableCarControll();
        var body = Get<RigidBody>();
        if (body is not null)
        {
            Object.Remove(body);
        }
    }

    private void Restart() => m_Animator!.Restart();

    private void MoveAndTurnTowards(Transform mark, float dt)
    {
        Transform.Position = MathUtil.MoveTowards(Transform.Position, mark.Position, 3 * dt);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, mark.Rotation, 250 * dt);
    }

    private void TurnDoor(Quaternion target, float maxDegrees) =>
        door!.LocalRotation = MathUtil.RotateTowards(door.LocalRotation, target, maxDegrees);
}
