using System.Globalization;
using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Services;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>
/// The player's taxi in the taxi scenes. With a nonzero saved "Mode" it runs a timed job: the call panel
/// offers it, Yes starts the level's countdown, the taxi parks in the pick-up zone long enough for the
/// fare to board, drives to the level's drop point, and the fare gets out. With "Mode" 0 it is a free
/// ride from a random start point: no call panel and no countdown. Water fails either.
/// </summary>
public sealed class PlayerController : Behaviour, ITriggerListener
{
    /// <summary>Physics steps the taxi must have spent in pick-up zones before a fare boards.</summary>
    public const int BoardingSteps = 150;

    /// <summary>The time scale once the taxi has gone into water.</summary>
    public const float WaterTimeScale = 0.0001f;

    /// <summary>The countdown of each level, by "Level" 1 to 15.</summary>
    public static readonly int[] LevelCountdowns = [180, 240, 180, 180, 180, 200, 200, 180, 180, 360, 180, 180, 180, 180, 180];

    // The countdown's labels for 0 to 99:59, made once; only a negative time (a failed level's last tick) is made as it comes.
    private static readonly NumberLabels Clock = new(static seconds => Format(seconds), capacity: 6000);

    public List<SceneObject> LevelStartPosition = [];
    public List<SceneObject> Levels = [];
    public SceneObject? LevelCompletePanel;
    public SceneObject? LevelFailedPanel;
    public SceneObject? MainCanvas;
    public SceneObject? Player;
    public SceneObject? MiniMap;
    public Text? TimeText;
    public Button? YesButton;

    /// <summary>The coins a delivered job pays, by "Level" 1 to 15 at index "Level" - 1, as the call panel offers them.</summary>
    public List<int> LevelFares = [];

    private int parkingWait;
    private float time;
    private int index;
    private SceneObject? CurrentStartingPoint;
    private SceneObject? boardedZone;
    private bool jobAccepted;

    /// <summary>Seconds left on the countdown.</summary>
    public float TimeLeftSeconds => time;

    /// <summary>Physics steps spent in pick-up zones so far.</summary>
    public int ParkingWait => parkingWait;

    /// <summary>The start point a random start chose, or null.</summary>
    public SceneObject? StartingPoint => CurrentStartingPoint;

    /// <summary>The player has accepted the job on the call panel.</summary>
    public bool JobAccepted => jobAccepted;

    /// <summary>The free ride: no job offer, no countdown.</summary>
    public bool FreeRide => SavedKeys.Mode.Read(World.Store) == 0;

    protected override void OnCreate()
    {
        ChangeControls();
        World.Time.Scale = 1;
        World.GetSystem<AudioSystem>().Volume = Menus.SettingsApplier.MasterVolume(World);
        var store = World.Store;
        if (SavedKeys.Level.Read(store) == 1 && SavedKeys.MissionCheck.Read(store) == 0)
        {
            SavedKeys.MissionCheck.Write(store, 1);
        }
    }

    protected override void OnFirstFrame()
    {
        MiniMap?.SetActive(true);
        if (!FreeRide)
        {
            YesButton!.OnClick.AddListener(OnYesButtonTask);
            if (World.Scenes.ActiveBuildIndex != 2)
            {
                var start = LevelStartPosition[SavedKeys.Level.Read(World.Store) - 1].Transform;
                Place(start.Position, start.Rotation);
                return;
            }
        }
        else
        {
            MainCanvas!.FindChild("PassengerCallPanel")!.SetActive(false);
        }

        LevelStartPosition = World.FindAllWithTag("StartingPoints");
        index = World.Random.Range(0, LevelStartPosition.Count);
        CurrentStartingPoint = LevelStartPosition[index];
        Place(CurrentStartingPoint.Transform.Position, CurrentStartingPoint.Transform.Rotation);
        World.Log.Info(CurrentStartingPoint.Name);
    }

    /// <summary>The player takes the job: the countdown starts and the level's fare is waiting.</summary>
    public void OnYesButtonTask()
    {
        jobAccepted = true;
        MainCanvas!.FindChild("PassengerCallPanel")!.SetActive(false);
        var play = MainCanvas.FindChild("PlayUI")!;
        play.SetActive(true);
        play.FindChild("TimeBar")!.SetActive(true);
        StartRoutine(TimeLeft(), nameof(TimeLeft));
        var store = World.Store;
        Send("LevelStart", ("Mode", SavedKeys.ModeSelected.Read(store)), ("Level", SavedKeys.Level.Read(store)));

        var level = SavedKeys.Level.Read(store);
        if (level is >= 1 and <= 15)
        {
            Levels[level - 1].SetActive(true);
            time = LevelCountdowns[level - 1];
        }
    }

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        switch (other.Tag)
        {
            case "Water":
                World.Time.Scale = WaterTimeScale;
                MainCanvas!.FindChild("PlayUI")!.SetActive(false);
                LevelFailedPanel!.SetActive(true);
                SendFail("Collider");
                World.GetSystem<AudioSystem>().Volume = Menus.SettingsApplier.MasterVolume(World);
                break;
            case "passengerDrop":
                Freeze();
                Door()!.Get<AnimationController>()!.SetBool("AnimatorTrue", true);
                MainCanvas!.FindChild("PlayUI")!.SetActive(false);
                var rider = Transform.FindDeep("MalePassenger");
                if (rider?.Object.Get<passengerMoveAndSite>() is { } boarding)
                {
                    boarding.Enabled = false;
                }

                StartRoutine(Wait(), nameof(Wait));
                StopRoutine(nameof(TimeLeft));
                StartRoutine(destroypassenger(), nameof(destroypassenger));
                break;
        }
    }

    void ITriggerListener.OnTriggerStaying(Collider other)
    {
        if (other.Tag != "passangerPick" || other.Object == boardedZone)
        {
            return;
        }

        if (parkingWait > BoardingSteps)
        {
            Board(other.Object);
        }

        parkingWait++;
    }

    /// <summary>The fare is seated: the taxi is the player's again and the level's drop point opens.</summary>
    public void AllPassengersSit()
    {
        var body = Get<RigidBody>()!;
        body.IsKinematic = false;
        body.Constraints = RigidBodyConstraints.None;
        Get<VehicleController>()!.Enabled = true;
        MainCanvas!.FindChild("PlayUI")!.SetActive(true);
        // A free ride has no countdown: started at 0 it would fail the ride at its first tick.
        if (!FreeRide)
        {
            StartRoutine(TimeLeft(), nameof(TimeLeft));
        }

        StopPoint();
    }

    /// <summary>Opens the drop point of the current level.</summary>
    public void StopPoint()
    {
        var level = SavedKeys.Level.Read(World.Store);
        if (level is >= 1 and <= 15)
        {
            World.Find("Level" + level.ToString(CultureInfo.InvariantCulture))!.FindChild("DropPoint")!.SetActive(true);
        }
    }

    /// <summary>Applies the saved steering mode: 0 the on-screen wheel, 1 the buttons, 2 tilt.</summary>
    public void ChangeControls()
    {
        var settings = World.GetSystem<VehicleSettings>();
        switch (SavedKeys.Control.Read(World.Store))
        {
            case 0:
                settings.SteerWithWheel = true;
                settings.SteerWithTilt = false;
                break;
            case 1:
                settings.SteerWithWheel = false;
                settings.SteerWithTilt = false;
                break;
            case 2:
                settings.SteerWithTilt = true;
                settings.SteerWithWheel = false;
                break;
        }
    }

    /// <summary>The countdown as minutes ":" seconds, each with at least two digits; -1 reads "-01:-01".</summary>
    public static string FormatTime(float seconds)
    {
        var whole = (int)MathF.Floor(seconds);
        return whole == seconds ? Clock[whole] : Format(seconds);
    }

    private static string Format(float seconds)
    {
        var minutes = MathF.Floor(seconds / 60);
        var rest = MathF.Floor(seconds % 60);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    private void Board(SceneObject zone)
    {
        boardedZone = zone;
        var point = zone.Transform.Find("Point")!;
        Player!.Transform.Position = point.Position;
        Player.Transform.Rotation = point.Rotation;
        Freeze();
        MainCanvas!.FindChild("PlayUI")!.SetActive(false);
        StopRoutine(nameof(TimeLeft));

        var passenger = zone.FindChild("MalePassenger")!;
        passenger.Get<lookAt>()!.Enabled = false;
        Door()!.Get<AnimationController>()!.Enabled = true;
        passenger.Get<AnimationController>()!.SetBool("WalkEnabled", true);
        passenger.Get<passengerMoveAndSite>()!.Enabled = true;
        passenger.Transform.SetParent(Transform, keepWorldPose: true);

        zone.FindChild("ParkPlace")!.FindChild("Arrow")!.SetActive(false);
        World.Destroy(zone);
    }

    private void Freeze()
    {
        var controller = Get<VehicleController>()!;
        controller.Enabled = false;
        controller.CurrentSpeed = 0;
        var body = Get<RigidBody>()!;
        body.IsKinematic = true;
        body.Constraints = RigidBodyConstraints.FreezeAll;
    }

    private SceneObject? Door() => Player!.FindChild("Body")?.FindChild("DoorRL");

    private void Place(Vector3 position, Quaternion rotation)
    {
        Player!.Transform.Position = position;
        Player.Transform.Rotation = rotation;
    }

    private IEnumerator<Wait> TimeLeft()
    {
        while (true)
        {
            yield return Platform.Timing.Wait.Seconds(1);
            time -= 1;
            TimeText!.Value = FormatTime(time);
            if (time <= 0)
            {
                World.Time.Scale = 0;
                MainCanvas!.FindChild("PlayUI")!.SetActive(false);
                SendFail("Timer");
                LevelFailedPanel!.SetActive(true);
                World.GetSystem<AudioSystem>().Volume = Menus.SettingsApplier.MasterVolume(World);
            }
        }
    }

    private IEnumerator<Wait> Wait()
    {
        yield return Platform.Timing.Wait.Seconds(1);
        var rider = Transform.FindDeep("MalePassenger")?.Object;
        if (rider is null)
        {
            yield break;
        }

        var animator = rider.Get<AnimationController>()!;
        animator.SetBool("drop", true);
        animator.SetBool("reachAtSeat", false);
        StepOut(rider, animator);
        rider.Get<passengerDrop>()!.Enabled = true;
    }

    // The rider leaves the seat for the kerb beside the open door and walks away on foot, so the walk has a
    // body to move (the seated fare gave theirs up) and is seen.
    private static void StepOut(SceneObject rider, AnimationController animator)
    {
        var handle = gamePlay.Instance?.handleTrigger;
        rider.Transform.SetParent(null, keepWorldPose: true);
        if (handle is not null)
        {
            rider.Transform.Position = handle.Position;
            rider.Transform.Rotation = handle.Rotation;
        }

        if (rider.Get<RigidBody>() is null)
        {
            rider.Add(new RigidBody { UseGravity = false, Mass = 70, Constraints = RigidBodyConstraints.FreezeRotation });
        }

        animator.SetFloat("CarStatus", 0);
        animator.SetBool("Walk", true);
        animator.SetBool("idle", false);
        // Out of the seat and on their feet: the ride's seated pose has no way back to walking of its own.
        animator.Play(HumanoidPoses.Walk);
    }

    private IEnumerator<Wait> destroypassenger()
    {
        yield return Platform.Timing.Wait.Seconds(3);
        World.Destroy(World.Find("MalePassenger"));
        StopRoutine(nameof(TimeLeft));
        TaxiProgress.Record(World);
        StartRoutine(Complete(), nameof(Complete));
    }

    private IEnumerator<Wait> Complete()
    {
        yield return Platform.Timing.Wait.Seconds(0.5f);
        var store = World.Store;
        Send("LevelComplete", ("Mode", SavedKeys.ModeSelected.Read(store)), ("Level", SavedKeys.Level.Read(store)));
        var level = SavedKeys.Level.Read(store);
        if (level >= 1 && level <= LevelFares.Count)
        {
            CoinBalance.Add(store, LevelFares[level - 1]);
        }

        LevelCompletePanel!.SetActive(true);
        World.GetSystem<AudioSystem>().Volume = Menus.SettingsApplier.MasterVolume(World);
    }

    private void SendFail(string reason)
    {
        var store = World.Store;
        Send("LevelFail", ("Mode", SavedKeys.ModeSelected.Read(store)), ("Level", SavedKeys.Level.Read(store)), ("FailReason", reason));
    }

    // Analytics never stop the game: a failing service is logged and play goes on.
    private void Send(string name, params (string Key, object? Value)[] data)
    {
        try
        {
            World.GetSystem<Analytics>().CustomEvent(name, data);
        }
        catch (Exception ex)
        {
            World.Log.Error($"Analytics event {name} failed: {ex.Message}");
        }
    }
}
