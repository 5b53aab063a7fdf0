using System.Globalization;
using Fareway.Platform.Storage;

namespace Fareway.Mission;

/// <summary>A saved integer: its key, and reads that name their default as every reader does.</summary>
public readonly record struct IntKey(string Name)
{
    public int Read(KeyValueStore store, int defaultValue = 0) => store.ReadInt(Name, defaultValue);

    public void Write(KeyValueStore store, int value) => store.WriteInt(Name, value);

    public override string ToString() => Name;
}

/// <summary>A saved float.</summary>
public readonly record struct FloatKey(string Name)
{
    public float Read(KeyValueStore store, float defaultValue = 0f) => store.ReadFloat(Name, defaultValue);

    public void Write(KeyValueStore store, float value) => store.WriteFloat(Name, value);

    public override string ToString() => Name;
}

/// <summary>A saved string.</summary>
public readonly record struct StringKey(string Name)
{
    public string Read(KeyValueStore store, string defaultValue = "") => store.ReadString(Name, defaultValue);

    public void Write(KeyValueStore store, string value) => store.WriteString(Name, value);

    public override string ToString() => Name;
}

/// <summary>
/// Every key the game keeps in the saved store, with its type. Keys are case-sensitive: "Level" and
/// "level" are different keys, as are "Control", "Controll" and "ControlSelected". The game never deletes
/// a single key; only the wallet's clear erases them all.
/// </summary>
public static class SavedKeys
{
    // Progress, mode and level.

    /// <summary>Current level: 0-based (0 to 9) in the pick, race and city HUD levels; 1-based (1 to 15) in the taxi missions.</summary>
    public static readonly IntKey Level = new("Level");

    /// <summary>The chosen mode: "Pick" or "Race" (see <see cref="Modes"/>).</summary>
    public static readonly StringKey ModeSelected = new("ModeSelected");

    /// <summary>Taxi set-up: 0 = free ride, anything else = mission set-up.</summary>
    public static readonly IntKey Mode = new("Mode");

    /// <summary>Highest unlocked pick level; 10 unlocks all ten.</summary>
    public static readonly IntKey PickLevelPassed = new("PickLevelPassed");

    public static readonly IntKey RaceLevelPassed = new("RaceLevelPassed");

    /// <summary>1 once the race mode button is unlocked.</summary>
    public static readonly IntKey RaceMode = new("RaceMode");

    /// <summary>Highest taxi level completed in the city scene (build index 2).</summary>
    public static readonly IntKey CityLevelPassed = new("cityLevelPassed");

    /// <summary>Highest taxi level completed in the off-road scene (build index 3).</summary>
    public static readonly IntKey OffroadLevelPassed = new("offroadLevelPassed");

    public static readonly IntKey MissionCheck = new("MissionCheck");

    /// <summary>The level chosen in the second level selection; the parking scene's 0-based level.</summary>
    public static readonly IntKey LevelLower = new("level");

    /// <summary>How many parking levels are open, 1 to 10 (read with default 1).</summary>
    public static readonly IntKey LevelNumParking = new("levelNumParking");

    public static readonly IntKey LevelNumTaxi = new("levelNumTaxi");

    public static readonly IntKey LevelNumRacing = new("levelNumRacing");

    // Coins and vehicles.

    /// <summary>The coin balance; read and change it through <see cref="CoinBalance"/>, which knows its default and its range.</summary>
    public static readonly IntKey TotalCoins = new("TotalCoins");

    /// <summary>Index of the car chosen in the garage.</summary>
    public static readonly IntKey PlayerCar = new("PlayerCar");

    /// <summary>Index of the taxi model the taxi spawner uses.</summary>
    public static readonly IntKey Player = new("Player");

    // Controls and audio.

    /// <summary>How sharply the player steers, 1 by default (kept between 0.25 and 3); the vehicle controller reads it every step.</summary>
    public static readonly FloatKey SteeringSensitivity = new(Platform.Vehicles.VehicleSettings.SensitivityKey);

    /// <summary>Steering of the level selection's settings: 0 wheel, 1 buttons, 2 tilt.</summary>
    public static readonly IntKey Control = new("Control");

    /// <summary>Steering of the first settings screen: 0 wheel, 1 buttons, 2 tilt.</summary>
    public static readonly IntKey ControlSelected = new("ControlSelected");

    /// <summary>Steering of the second settings screen: 0 buttons, 1 tilt, 2 wheel.</summary>
    public static readonly IntKey Controll = new("Controll");

    public static readonly IntKey Sound = new("Sound");

    /// <summary>1 = sound off, 0 = sound on, as stored and as read.</summary>
    public static readonly IntKey SoundOnOrOff = new("SoundOnOrOff");

    public static readonly IntKey FirstRun = new("FirstRun");

    public static readonly FloatKey SVolume = new("SVolume");

    public static readonly FloatKey FXVolume = new("FXVolume");

    public static readonly FloatKey GVolume = new("GVolume");

    public static readonly IntKey GMusic = new("gMusic");

    /// <summary>The player's text size in percent: 100, 125 or 150 (anything else reads as 100).</summary>
    public static readonly IntKey TextSize = new("TextSize");

    /// <summary>1 = the pick-up, drop and arrow markers in colours that stay apart for red-green colour blindness.</summary>
    public static readonly IntKey SafeMarkerColours = new("SafeMarkerColours");

    /// <summary>When non-zero, the play panel's hide animation waits 0.0002 s instead of 2 s.</summary>
    public static readonly IntKey Pause = new("Pause");

    // Consent and rewarded videos.

    public static readonly IntKey Privacy = new("Privacy");

    /// <summary>What the garage's rewarded video grants: "Car" or "cash".</summary>
    public static readonly StringKey Reward = new("Reward");

    /// <summary>The reward kind of the rewarded video being shown.</summary>
    public static readonly StringKey Rewarded = new("Rewarded");

    public static readonly IntKey WatchedVideos = new("WatchedVideos");

    /// <summary>1 = garage car <paramref name="index"/> is unlocked ("Car" and the decimal index: Car0, Car1, ...).</summary>
    public static IntKey Car(int index) => new("Car" + index.ToString(CultureInfo.InvariantCulture));

    /// <summary>1 = vehicle <paramref name="index"/> of the vehicle selection was bought ("isBIKE1Purchased").</summary>
    public static IntKey BikePurchased(int index) => new("isBIKE" + index.ToString(CultureInfo.InvariantCulture) + "Purchased");
}

/// <summary>The values of "ModeSelected" the game acts on.</summary>
public static class Modes
{
    public const string Pick = "Pick";
    public const string Race = "Race";
}
