namespace Fareway.Platform.Animation;

/// <summary>
/// A person's pose as a few joint angles, in degrees, read the way a person reads them: swings are forward,
/// raises are out to the side, bends are of the elbow (forearm forward) and knee (shin back), lean is forward,
/// turn and twist are to the left. The hips offset is in metres from the standing pose (negative is lower).
/// </summary>
public struct HumanoidPose
{
    public float HipsHeight;
    public float HipsForward;
    public float BodyLean;
    public float BodyTwist;
    public float BodySway;
    public float HeadNod;
    public float HeadTurn;
    public float LeftArmSwing;
    public float LeftArmRaise;
    public float LeftElbow;
    public float RightArmSwing;
    public float RightArmRaise;
    public float RightElbow;
    public float LeftLegSwing;
    public float LeftKnee;
    public float RightLegSwing;
    public float RightKnee;

    public static HumanoidPose Lerp(in HumanoidPose a, in HumanoidPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new HumanoidPose
        {
            HipsHeight = L(a.HipsHeight, b.HipsHeight, t),
            HipsForward = L(a.HipsForward, b.HipsForward, t),
            BodyLean = L(a.BodyLean, b.BodyLean, t),
            BodyTwist = L(a.BodyTwist, b.BodyTwist, t),
            BodySway = L(a.BodySway, b.BodySway, t),
            HeadNod = L(a.HeadNod, b.HeadNod, t),
            HeadTurn = L(a.HeadTurn, b.HeadTurn, t),
            LeftArmSwing = L(a.LeftArmSwing, b.LeftArmSwing, t),
            LeftArmRaise = L(a.LeftArmRaise, b.LeftArmRaise, t),
            LeftElbow = L(a.LeftElbow, b.LeftElbow, t),
            RightArmSwing = L(a.RightArmSwing, b.RightArmSwing, t),
            RightArmRaise = L(a.RightArmRaise, b.RightArmRaise, t),
            RightElbow = L(a.RightElbow, b.RightElbow, t),
            LeftLegSwing = L(a.LeftLegSwing, b.LeftLegSwing, t),
            LeftKnee = L(a.LeftKnee, b.LeftKnee, t),
            RightLegSwing = L(a.RightLegSwing, b.RightLegSwing, t),
            RightKnee = L(a.RightKnee, b.RightKnee, t),
        };
    }

    private static float L(float a, float b, float t) => a + (b - a) * t;
}
