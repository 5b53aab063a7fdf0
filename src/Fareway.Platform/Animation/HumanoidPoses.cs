namespace Fareway.Platform.Animation;

/// <summary>
/// The motions people play, as poses by normalized time: standing idle (a slow sway), walking (a stride
/// cycle), and the door sequence of a passenger: reaching for the handle and opening the door, stepping in
/// and sitting down, pulling the door shut, riding, getting out, and pushing the door shut from outside.
/// Looping motions repeat every 1 of normalized time; one-shot motions run from 0 to 1.
/// </summary>
public static class HumanoidPoses
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string OpenDoor = "Drive Car";
    public const string GetIn = "Get In";
    public const string CloseDoor = "Close Door";
    public const string Ride = "Ride";
    public const string GetOut = "Get Out";
    public const string CloseDoorOutside = "Close Door Outside";

    /// <summary>How far seated (and crouched) hips are below standing ones, in metres.</summary>
    public const float SeatedHipsDrop = 0.45f;

    private static readonly Dictionary<string, float> ClipLengths = new(StringComparer.Ordinal)
    {
        ["idle"] = 2.4f,
        ["walk"] = 1.0f,
        ["maleIdle"] = 2.8f,
        ["maleWalk"] = 1.1f,
    };

    /// <summary>The clips a <see cref="ClipPlayer"/> can play by name.</summary>
    public static IReadOnlyCollection<string> Clips => ClipLengths.Keys;

    public static bool HasClip(string clip) => ClipLengths.ContainsKey(clip);

    /// <summary>Seconds of one play of a clip (1 for an unknown one).</summary>
    public static float ClipLength(string clip) => ClipLengths.GetValueOrDefault(clip, 1f);

    /// <summary>The pose of <paramref name="motion"/> (a state's motion or a clip name) at <paramref name="t"/>.</summary>
    public static void Sample(string motion, float t, out HumanoidPose pose)
    {
        switch (motion)
        {
            case Walk or "walk":
                pose = Walking(t, stride: 1f);
                break;
            case "maleWalk":
                pose = Walking(t, stride: 1.15f);
                break;
            case OpenDoor:
                pose = OpeningDoor(Clamp01(t));
                break;
            case GetIn:
                pose = GettingIn(Clamp01(t));
                break;
            case CloseDoor:
                pose = ClosingDoorSeated(Clamp01(t));
                break;
            case Ride or "Sit":
                pose = Riding(t);
                break;
            case GetOut:
                pose = GettingIn(1f - Clamp01(t));
                break;
            case CloseDoorOutside:
                pose = PushingDoorShut(Clamp01(t));
                break;
            case "maleIdle":
                pose = Standing(t, sway: 1.3f);
                break;
            default:
                pose = Standing(t, sway: 1f);
                break;
        }
    }

    /// <summary>Standing, breathing and swaying a little, looking about.</summary>
    public static HumanoidPose Standing(float t, float sway = 1f)
    {
        var p = Phase(t);
        return new HumanoidPose
        {
            HipsHeight = -0.01f * (1 - MathF.Cos(p)),
            BodySway = 1.5f * sway * MathF.Sin(p),
            BodyLean = 1.5f + 0.8f * MathF.Sin(2 * p),
            HeadTurn = 10f * sway * MathF.Sin(p),
            HeadNod = 2f * MathF.Sin(2 * p),
            LeftArmRaise = 6,
            RightArmRaise = 6,
            LeftArmSwing = 2 * MathF.Sin(p),
            RightArmSwing = -2 * MathF.Sin(p),
            LeftElbow = 8,
            RightElbow = 8,
            LeftKnee = 2,
            RightKnee = 2,
        };
    }

    /// <summary>One stride cycle per 1 of normalized time: legs and arms swing opposite, the hips bob twice.</summary>
    public static HumanoidPose Walking(float t, float stride = 1f)
    {
        var p = Phase(t);
        var s = MathF.Sin(p);
        return new HumanoidPose
        {
            HipsHeight = 0.025f * MathF.Cos(2 * p) - 0.03f,
            BodyLean = 5,
            BodyTwist = 5 * s,
            HeadNod = 2,
            LeftLegSwing = 28 * stride * s,
            RightLegSwing = -28 * stride * s,
            LeftKnee = 8 + 40 * MathF.Max(0, MathF.Cos(p)),
            RightKnee = 8 + 40 * MathF.Max(0, -MathF.Cos(p)),
            LeftArmSwing = -24 * stride * s,
            RightArmSwing = 24 * stride * s,
            LeftArmRaise = 5,
            RightArmRaise = 5,
            LeftElbow = 18,
            RightElbow = 18,
        };
    }

    /// <summary>Seated: thighs forward, shins down, hands in the lap; the head nods with the road.</summary>
    public static HumanoidPose Riding(float t)
    {
        var p = Phase(t);
        return new HumanoidPose
        {
            HipsHeight = -SeatedHipsDrop,
            BodyLean = -6,
            HeadNod = 3 * MathF.Sin(2 * p),
            HeadTurn = 6 * MathF.Sin(p),
            LeftLegSwing = 85,
            RightLegSwing = 85,
            LeftKnee = 85,
            RightKnee = 85,
            LeftArmSwing = 30,
            RightArmSwing = 30,
            LeftElbow = 45,
            RightElbow = 45,
            LeftArmRaise = 5,
            RightArmRaise = 5,
        };
    }

    /// <summary>Reaches forward for the handle, then pulls the door open with a half step back.</summary>
    private static HumanoidPose OpeningDoor(float t)
    {
        var stand = Standing(0);
        var reach = Smooth(t / 0.4f);
        var pull = Smooth((t - 0.6f) / 0.4f);
        stand.RightArmSwing = 75 * reach - 35 * pull;
        stand.RightArmRaise = 10 + 10 * reach;
        stand.RightElbow = 15 + 35 * pull;
        stand.BodyLean = 1.5f + 10 * reach - 6 * pull;
        stand.BodyTwist = 15 * pull;
        stand.HeadTurn = -10 * reach;
        stand.LeftLegSwing = -18 * pull;
        stand.LeftKnee = 2 + 10 * pull;
        return stand;
    }

    /// <summary>
    /// Crouches low and leans in at the door, stays down while moving in under the roof line and stepping in
    /// with one leg, then settles back into the seat (played backwards to get out). Crouched, the head is
    /// lower than when seated, so a person low enough to ride is low enough to get in.
    /// </summary>
    private static HumanoidPose GettingIn(float t)
    {
        var stand = Standing(0);
        var sit = Riding(0);
        var crouch = Crouching();
        var down = Smooth(t / 0.3f);
        var settle = Smooth((t - 0.55f) / 0.45f);
        var step = MathF.Sin(MathF.PI * Clamp01((t - 0.2f) / 0.4f));
        var pose = HumanoidPose.Lerp(HumanoidPose.Lerp(stand, crouch, down), sit, settle);
        pose.RightLegSwing = MathF.Max(pose.RightLegSwing, 60 * step);
        pose.RightKnee = MathF.Max(pose.RightKnee, 70 * step);
        pose.RightArmSwing = MathF.Max(pose.RightArmSwing, 40 * down * (1 - settle));
        return pose;
    }

    /// <summary>Knees bent and hips dropped, leaning well forward with the head bowed: ducking under a roof.</summary>
    private static HumanoidPose Crouching() => new()
    {
        HipsHeight = -SeatedHipsDrop,
        BodyLean = 35,
        HeadNod = 15,
        LeftLegSwing = 45,
        RightLegSwing = 45,
        LeftKnee = 80,
        RightKnee = 80,
        LeftArmSwing = 25,
        RightArmSwing = 25,
        LeftArmRaise = 8,
        RightArmRaise = 8,
        LeftElbow = 30,
        RightElbow = 30,
    };

    /// <summary>Seated, reaches out for the door and pulls it shut.</summary>
    private static HumanoidPose ClosingDoorSeated(float t)
    {
        var pose = Riding(0);
        var reach = MathF.Sin(MathF.PI * t);
        pose.LeftArmRaise = 5 + 45 * reach;
        pose.LeftArmSwing = 30 + 25 * reach;
        pose.LeftElbow = 45 - 30 * reach;
        pose.BodySway = 8 * reach;
        pose.HeadTurn = 20 * reach;
        return pose;
    }

    /// <summary>Standing beside the car, pushes the door shut and turns away.</summary>
    private static HumanoidPose PushingDoorShut(float t)
    {
        var pose = Standing(0);
        var push = MathF.Sin(MathF.PI * t);
        pose.RightArmSwing = 65 * push;
        pose.RightArmRaise = 6 + 20 * push;
        pose.RightElbow = 10;
        pose.BodyTwist = -15 * push;
        pose.BodyLean = 1.5f + 8 * push;
        return pose;
    }

    private static float Phase(float t) => 2f * MathF.PI * (t - MathF.Floor(t));

    private static float Clamp01(float t) => Math.Clamp(t, 0f, 1f);

    private static float Smooth(float t)
    {
        t = Clamp01(t);
        return t * t * (3 - 2 * t);
    }
}
