using System.Globalization;
using Fareway.Platform.Animation;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Particles;
using Fareway.Platform.Physics;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>
/// Runs one pick-and-drop mission from the player's car: the countdown, stopping at the pick-up for the
/// passenger, opening the level's drop point once they are seated, stopping there to let them out, and
/// the ending (reward and progress on a win, the fail panel otherwise).
/// </summary>
public sealed class gamePlay : Behaviour, ITriggerListener
{
    // The countdown's "mm:ss" labels, made once.
    private static readonly NumberLabels Clock = new(
        static seconds => (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture),
        capacity: 6000);

    /// <summary>The controller of the current scene.</summary>
    public static gamePlay? Instance;

    /// <summary>The countdown in whole seconds; the level HUD sets it when the scene starts.</summary>
    public static int time;

    /// <summary>The player reached the drop point before the opponent reached theirs.</summary>
    public static bool iswin;

    public Text? timeText;
    public SceneObject? LevelCompletPannel;
    public SceneObject? levelFailedPanel;
    public SceneObject? driveControls;

    /// <summary>Where the passenger stands to open the door, the door part that swings, and the seat.</summary>
    public Transform? handleTrigger;
    public Transform? door;
    public Transform? sitPoint;

    /// <summary>Marks the passenger walks from the pick-up to the car, and away from it after the drop.</summary>
    public List<Transform> PicKWayPoints = [];
    public List<Transform> WayPoints = [];

    /// <summary>One drop point per level, by the saved "Level"; all inactive in the scene.</summary>
    public List<SceneObject> dropPoint = [];

    /// <summary>The payout at the drop. The end jingles belong to the end panels (the HUD's EndPanelSound).</summary>
    public SoundSource? finish;

    /// <summary>
    /// In a taxi scene the taxi's own controller runs the job: this controller then only lends the boarding
    /// fare the car's marks, door and seat, and hands the fare's sitting down on to the taxi's controller.
    /// It keeps no countdown, watches no zones and ends nothing.
    /// </summary>
    public PlayerController? taxiJob;

    private bool isSit;
    private bool isDrop;
    private bool stopTime;
    private readonly ZoneCentreRule zones = new();

    /// <summary>The fare has been picked up (boarding or aboard).</summary>
    public bool HasFare => isSit;

    /// <summary>The car has reached its drop point.</summary>
    public bool Delivered => isDrop;

    internal static void ResetStatics()
    {
        Instance = null;
        time = 0;
        iswin = false;
    }

    protected override void OnFirstFrame()
    {
        Instance = this;
        isSit = false;
        isDrop = false;
        stopTime = false;
        iswin = false;
        AIgamePlay.iswin = false;
        if (taxiJob is null)
        {
            StartRoutine(CountDown());
        }

        World.GetSystem<AudioSystem>().Paused = false;
    }

    void ITriggerListener.OnTriggerEntered(Collider other) => Reached(other);

    // The car is in a zone once its centre is: a touch of the zone's edge is followed until the centre crosses in.
    void ITriggerListener.OnTriggerStaying(Collider other) => Reached(other);

    private void Reached(Collider other)
    {
        if (taxiJob is not null || other.Tag is not ("pick" or "drop") || !zones.Entered(other, Object))
        {
            return;
        }

        if (other.Tag == "pick" && !isSit)
        {
            Stop();
            ParticleEmitter.StopAllUnder(Object);
            var passenger = other.Transform.Parent!.Find("Passenger")!.Object;
            passenger.Get<lookAt>()!.Enabled = false;
            passenger.Get<AnimationController>()!.SetBool("idle", false);
            passenger.Get<passengerMoveAndSite>()!.Enabled = true;
            isSit = true;
            PlayCue(ClipNames.Arrive);
            World.Destroy(other.Object, 1);
        }
        else if (other.Tag == "drop" && !isDrop)
        {
            if (!AIgamePlay.iswin)
            {
                iswin = true;
            }

            finish!.Play();
            Get<VehicleController>()!.Enabled = false;
            Get<RigidBody>()!.IsKinematic = true;
            passengerMoveAndSite.isdrop = true;
            isDrop = true;
            World.Destroy(other.Object, 1);
            stopTime = true;
        }
    }

    void ITriggerListener.OnTriggerExited(Collider other) => zones.Left(other);

    /// <summary>The passenger is seated: the car is the player's again and the level's drop point opens.</summary>
    public void EnableCarControll()
    {
        if (taxiJob is not null)
        {
            PlayCue(ClipNames.Seated);
            taxiJob.AllPassengersSit();
            return;
        }

        Get<VehicleController>()!.Enabled = true;
        Get<RigidBody>()!.IsKinematic = false;
        ParticleEmitter.StopAllUnder(Object);
        World.GetSystem<AudioSystem>().Volume = Menus.SettingsApplier.MasterVolume(World);
        PlayCue(ClipNames.Seated);
        dropPoint[SavedKeys.Level.Read(World.Store)].SetActive(true);
    }

    /// <summary>The passenger has walked away from the drop point: the mission ends, won or lost.</summary>
    public void levelComplete()
    {
        if (taxiJob is not null)
        {
            // The taxi's controller shows the end of its job itself, a few seconds after the drop.
            return;
        }

        if (iswin)
        {
            LevelCompletPannel!.SetActive(true);
            driveControls!.SetActive(false);
            World.Time.Scale = GameFlow.PausedTimeScale;
            levelManager();
            var reward = World.Random.Range(800, 1200);
            CoinBalance.Add(World.Store, reward);
        }
        else
        {
            levelFailedPanel!.SetActive(true);
            World.GetSystem<AudioSystem>().Paused = true;
            driveControls!.SetActive(false);
            World.Time.Scale = GameFlow.PausedTimeScale;
        }
    }

    /// <summary>Advances the progress of the mode being played: winning level L unlocks L + 1.</summary>
    public void levelManager()
    {
        var store = World.Store;
        var mode = SavedKeys.ModeSelected.Read(store);
        var level = SavedKeys.Level.Read(store);
        if (mode == Modes.Pick)
        {
            // Each value is named in its line, so the log reads on its own.
            World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level: {level}"));
            World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"PickLevelPassed: {SavedKeys.PickLevelPassed.Read(store)}"));
            World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"RaceLevelPassed: {SavedKeys.RaceLevelPassed.Read(store)}"));
            if (level >= SavedKeys.PickLevelPassed.Read(store))
            {
                SavedKeys.PickLevelPassed.Write(store, level + 1);
            }
        }
        else if (mode == Modes.Race)
        {
            if (level >= SavedKeys.RaceLevelPassed.Read(store))
            {
                SavedKeys.RaceLevelPassed.Write(store, level + 1);
            }
        }
    }

    /// <summary>Shows whole seconds as minutes and seconds, each with at least two digits (65 gives 01:05).</summary>
    public static string FormatTime(int seconds) => Clock[seconds];

    // Cues of the mission's moments, heard as interface sounds (they play on whatever the listener does).
    private void PlayCue(string clip)
    {
        if (World.GetSystem<ClipLibrary>().TryGet(clip, out var sound))
        {
            World.GetSystem<AudioSystem>().FireAndForget(sound, 0.8f);
        }
    }

    private void Stop()
    {
        var controller = Get<VehicleController>()!;
        controller.Enabled = false;
        Get<RigidBody>()!.IsKinematic = true;
        controller.CurrentSpeed = 0;
    }

    private IEnumerator<Wait> CountDown()
    {
        yield return Wait.Seconds(1);
        while (true)
        {
            if (!stopTime)
            {
                time--;
            }

            timeText!.Value = FormatTime(time);
            if (time is > 0 and <= 10 && !stopTime)
            {
                PlayCue(ClipNames.Tick);
            }

            if (time == 0)
            {
                levelFailedPanel!.SetActive(true);
                var listener = World.GetSystem<AudioSystem>();
                listener.Paused = true;
                driveControls!.SetActive(false);
                World.Time.Scale = GameFlow.PausedTimeScale;
                listener.Volume = 0;
                yield break;
            }

            yield return Wait.Seconds(1);
        }
    }
}
