using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>
/// The parking mission on the player's vehicle: standing still in the bay (the trigger tagged "Finish")
/// fills a counter one step per physics step up to 100, which wins the level; touching anything tagged
/// "Crash" shows the fail panel. Leaving the bay hides the bar but keeps the count, so stopping again
/// carries on from where it was.
/// </summary>
public sealed class gamePlayParking : Behaviour, ITriggerListener, ICollisionListener
{
    /// <summary>The count that wins the level.</summary>
    public const int Full = 100;

    /// <summary>The last parking level that can unlock another (levels are counted from 1 in "levelNumParking").</summary>
    public const int LastUnlocking = 9;

    /// <summary>The reward is drawn from this range, the upper end left out.</summary>
    public const int RewardMin = 700;
    public const int RewardEnd = 1000;

    public SceneObject? LevelCompletPannel;
    public SceneObject? levelFailedPanel;
    public SceneObject? driveControls;
    public SceneObject? slider;
    public Slider? completeSlider;
    public Text? perText;

    /// <summary>Shows the coins this win paid on the complete panel, when set.</summary>
    public Text? rewardText;

    // The " %" labels 0 to 100, made once so counting makes no garbage.
    private static readonly NumberLabels Percent = new(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %", capacity: Full + 1);

    private bool isSit;
    private int val;
    private VehicleController? controller;

    /// <summary>The parking progress, 0 to 100.</summary>
    public int Progress => val;

    /// <summary>The level is won; nothing more is counted.</summary>
    public bool IsWon => isSit;

    /// <summary>The coins the win paid (0 before it).</summary>
    public int Reward { get; private set; }

    protected override void OnFirstFrame()
    {
        isSit = false;
        val = 0;
        controller = Get<VehicleController>();
    }

    void ITriggerListener.OnTriggerStaying(Collider other)
    {
        if (other.Tag != "Finish" || isSit)
        {
            return;
        }

        controller ??= Get<VehicleController>();
        if (controller is null || !(controller.CurrentSpeed < 1))
        {
            return;
        }

        slider!.SetActive(true);
        val++;
        completeSlider!.Value = val;
        perText!.Value = Percent[Math.Clamp(val, 0, Full)];
        if (val == Full)
        {
            levelComplete();
        }
    }

    void ITriggerListener.OnTriggerExited(Collider other) => slider!.SetActive(false);

    void ICollisionListener.OnCollisionBegan(Collision collision)
    {
        if (collision.Other.Tag == "Crash")
        {
            levelFailedPanel!.SetActive(true);
        }
    }

    /// <summary>The car has stood in the bay long enough: the complete panel, the reward and the next level.</summary>
    public void levelComplete()
    {
        isSit = true;
        LevelCompletPannel!.SetActive(true);
        driveControls!.SetActive(false);
        World.Time.Scale = GameFlow.PausedTimeScale;
        levelManager();
        Reward = World.Random.Range(RewardMin, RewardEnd);
        CoinBalance.Add(World.Store, Reward);
        if (rewardText is not null)
        {
            rewardText.Value = "+" + Reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Opens the next parking level, but only when the level just won is the furthest one open.</summary>
    public void levelManager()
    {
        var store = World.Store;
        var open = SavedKeys.LevelNumParking.Read(store, 1);
        if (open <= LastUnlocking && open == SavedKeys.LevelLower.Read(store) + 1)
        {
            SavedKeys.LevelNumParking.Write(store, open + 1);
        }
    }
}
