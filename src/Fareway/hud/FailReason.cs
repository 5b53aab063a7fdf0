using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>Why a fare was lost, as the fail panel tells it.</summary>
public enum FareLoss
{
    /// <summary>No cause seen: the panel says only that the fare did not arrive.</summary>
    Unknown,

    /// <summary>The taxi hit an obstacle (road works).</summary>
    Crash,

    /// <summary>The taxi hit a parked car.</summary>
    HitCar,

    /// <summary>The taxi hit a person.</summary>
    PersonHit,

    /// <summary>The countdown reached zero.</summary>
    TimeUp,

    /// <summary>The opponent's taxi reached its drop point first.</summary>
    Beaten,
}

/// <summary>
/// On the fail panel: when the panel comes up it says why the fare was lost, and takes the on-screen
/// driving controls away while it is up. The end rules themselves stay as they are: after a crash the
/// level runs on behind the panel and the keyboard still drives; only the panel tells the player it is over.
/// </summary>
public sealed class FailReason : Behaviour
{
    public Text? label;
    public SceneObject? driveControls;

    /// <summary>The first cause the car met this level (set by the car's <see cref="FailWitness"/>).</summary>
    public FareLoss Cause { get; private set; }

    /// <summary>What the panel said when it last came up.</summary>
    public FareLoss Shown { get; private set; }

    /// <summary>Notes a cause unless an earlier one was noted already: the first is the one that ends the level.</summary>
    public void Witness(FareLoss cause)
    {
        if (Cause == FareLoss.Unknown)
        {
            Cause = cause;
        }
    }

    public static string Describe(FareLoss loss) => loss switch
    {
        FareLoss.Crash => "You crashed into the road works. The fare is lost.",
        FareLoss.HitCar => "You crashed into a parked car. The fare is lost.",
        FareLoss.PersonHit => "You hit a person. The fare is lost.",
        FareLoss.TimeUp => "Time is up: the fare did not arrive in time.",
        FareLoss.Beaten => "The other taxi reached its drop first.",
        _ => "The fare did not arrive. Try again!",
    };

    private bool telling;

    protected override void OnEnabled()
    {
        driveControls?.SetActive(false);
        telling = true;
    }

    /// <summary>
    /// Decided in the late step of the frame the panel came up, before it is drawn: a rule may show the
    /// panel from the very contact the car's witness has yet to hear of.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (!telling)
        {
            return;
        }

        telling = false;
        Shown = Cause != FareLoss.Unknown ? Cause
            : gamePlay.time <= 0 ? FareLoss.TimeUp
            : AIgamePlay.iswin ? FareLoss.Beaten
            : FareLoss.Unknown;
        if (label is not null)
        {
            label.Value = Describe(Shown);
        }
    }
}
