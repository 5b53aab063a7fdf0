/*
 * Checks how the ad settings record starts out, and how remote settings delivered as JSON change
 * it. Most tests start the consent scene through StartGame, which hands back the static
 * AdsDataManager.Instance, then pass a payload to Deliver, which writes it to a file, fetches it
 * and steps one frame so that it is applied. Assertions then read the record's fields directly or
 * through reflection. The later tests cover the record's lifetime across scene loads, a reader
 * with no record, and the launch path. The record and its isAdsInit flag are static, so the class
 * runs in the collection for game statics.
 */
using System.Reflection;
using System.Text.Json;
using Fareway.Monetisation;
using Fareway.Platform.Logging;
using Fareway.Platform.Services;
using Fareway.Scenes;

namespace Fareway.Tests.Monetisation;

[Collection(GameStaticsCollection.Name)]
public sealed class AdSettingsRecordTests : IDisposable
{
    /// <summary>The record's fields that remote settings fill, each from the key of its own name.</summary>
    private static readonly string[] RemoteKeys =
    [
        "primaryAppID", "secondaryAppID", "primaryTestMode_TestAdUnits", "primaryTestMode_RealAdUnits", "secondaryTestMode", "gameTestMode",
        "SmallBannerAdsOnOff", "smallBannerID", "MediumBannerAdsOnOff", "mediumBannerID", "LargeBannerAdsOnOff", "largeBannerID",
        "AdaptiveBannerAdsOnOff", "adaptiveBannerID", "SplashLoadingAdsOnOff", "splashInterstitialID", "LevelLoadingAdsOnOff",
        "levelLoadingInterstitialID", "FailAdsOnOff", "failPanelInterstitialID", "CompleteAdsOnOff", "completePanelInterstitialID",
        "PauseAdsOnOff", "pausePanelInterstitialID", "secondaryImageID", "secondaryVideoID", "PrimaryRewardedID", "secondaryRewardedID",
        "SplashLoadingAds", "LevelLoadingAds", "FailAds", "CompleteAds", "PauseAds", "RewardedAds", "RewardedAdsOnOff",
        "AutoAnalyticsForProgression", "MorethanOneMode", "LevelString", "ModeString",
        "OfflineIconBannerAdsOnOff", "OfflineSmallBannerAdsOnOff", "OfflineLargeBannerAdsOnOff",
        "OfflineIconBannerAdsOnOff_1", "OfflineSmallBannerAdsOnOff_1", "OfflineLargeBannerAdsOnOff_1",
        "OfflineExitInterstitialAdsOnOff", "OfflineLoadingInterstitialAdsOnOff", "OfflineFailInterstitialAdsOnOff",
        "OfflinePausegInterstitialAdsOnOff", "OfflineCompleteInterstitialAdsOnOff",
        "OfflineIconBannerAds", "OfflineSmallBannerAds", "OfflineLargeBannerAds",
        "smallAdTextureWebAddress1", "smallAdTextureWebAddress2", "smallAdTextureWebAddress3", "smallAdTextureWebAddress4",
        "iconAdTextureWebAddress1", "iconAdTextureWebAddress2", "iconAdTextureWebAddress3", "iconAdTextureWebAddress4",
        "smallAdTargetLink1", "smallAdTargetLink2", "smallAdTargetLink3", "smallAdTargetLink4",
        "iconAdTargetLink1", "iconAdTargetLink2", "iconAdTargetLink3", "iconAdTargetLink4",
        "largeAdTextureWebAddress1", "largeAdTextureWebAddress2", "largeAdTextureWebAddress3", "largeAdTextureWebAddress4",
        "exitInterAdTextureWebAddress", "loadingInterAdTextureWebAddress", "failInterAdTextureWebAddress",
        "pauseInterAdTextureWebAddress", "completeInterAdTextureWebAddress",
        "exitInterAdTargetLink", "failInterAdTargetLink", "completeInterAdTargetLink", "pauseInterAdTargetLink", "loadingInterAdTargetLink",
    ];

    /// <summary>
    /// Only instance fields are taken, so the static isAdsInit stays out of the comparisons.
    /// Reading them by reflection means a public field added to the record is checked here without
    /// a change to this line.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(AdsDataManager).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each has its own folder and
    /// Dispose removes it with the payload files inside.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("fareway-ads-");
    private readonly GameWorld game = new();

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// The record is made by the services added while the scene is built, so Instance may be read
    /// only after the load.
    /// </summary>
    private AdsDataManager StartGame()
    {
        game.LoadScene(SceneNames.ConsentIndex, "Start", LongLivedServices.AddTo);
        return AdsDataManager.Instance!;
    }

    /// <summary>Delivers <paramref name="json"/> from a file, as --remote-settings does, and steps the frame it arrives in.</summary>
    private void Deliver(string json)
    {
        // A fresh name for each call lets one test deliver several payloads without overwriting a
        // file.
        var path = Path.Combine(folder.FullName, $"remote-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        var remote = game.World.GetSystem<RemoteSettings>();
        remote.Fetch(path);
        // The fetch has to be complete before the step. Otherwise the frame could pass with
        // nothing to apply, and tests that expect an unchanged field would pass for the wrong
        // reason.
        Assert.True(remote.WaitForFetch());
        game.Step();
    }

    /// <summary>
    /// A list compares by reference, so its items are joined into one string. A list changed in
    /// place then shows up as a difference between two snapshots.
    /// </summary>
    private static Dictionary<string, object?> Snapshot(AdsDataManager record) =>
        Fields.ToDictionary(f => f.Name, f => f.GetValue(record) is List<string> list ? string.Join("|", list) : f.GetValue(record));

    /// <summary>A value of the field's type that differs from the shipped one.</summary>
    private static object Other(FieldInfo field, object? shipped) => field.FieldType == typeof(bool) ? !(bool)shipped! : field.FieldType == typeof(string) ? "remote " + field.Name : 7;

    [Fact]
    public void The_shipped_record_has_every_placement_on_the_orders_and_empty_cross_promotion_addresses()
    {
        var record = StartGame();

        // The switches are picked by the ending of their names, including the second offline set
        // that ends in OnOff_1. The field name goes in as the assertion message so that a failure
        // tells which switch was off.
        foreach (var field in Fields.Where(f => f.FieldType == typeof(bool) && (f.Name.EndsWith("OnOff", StringComparison.Ordinal) || f.Name.EndsWith("OnOff_1", StringComparison.Ordinal))))
        {
            Assert.True((bool)field.GetValue(record)!, field.Name);
        }

        Assert.All(new[] { record.SplashLoadingAds, record.LevelLoadingAds, record.FailAds, record.CompleteAds, record.PauseAds, record.ExitAds }, order => Assert.Equal("AUO", order));
        Assert.Equal("AU", record.RewardedAds);
        Assert.All(Fields.Where(f => f.Name.Contains("WebAddress", StringComparison.Ordinal) || (f.Name.Contains("TargetLink", StringComparison.Ordinal) && !f.Name.StartsWith("large", StringComparison.Ordinal))), f => Assert.Equal("", f.GetValue(record)));
        // The large banners' links have no remote key: a downloaded large banner opens the record's own.
        Assert.All(new[] { record.largeAdTargetLink1, record.largeAdTargetLink2, record.largeAdTargetLink3, record.largeAdTargetLink4 }, link => Assert.StartsWith("https://", link, StringComparison.Ordinal));
        Assert.Equal((320, 50, 320, 100, 300, 250), (record.smallBannerWidth, record.smallBannerHeight, record.mediumBannerWidth, record.mediumBannerHeight, record.largeBannerWidth, record.largeBannerHeight));
        Assert.Equal(PrimaryAdNetworkTestIds.Interstitial, record.primaryInterTestId);
        // Adding the services does not start the ad networks, which takes a call to InitAds. The
        // record therefore holds no loaded interstitial yet and the flag is still false.
        Assert.Null(record.InterstitialAd);
        Assert.False(AdsDataManager.isAdsInit);
    }

    [Fact]
    public void A_payload_without_a_key_leaves_its_field_as_the_scene_set_it()
    {
        var record = StartGame();
        // The payload holds one switch and one order and leaves out their counterparts for the
        // fail panel. If a missing key were read as a default, FailAdsOnOff would turn false and
        // FailAds would lose its AUO.
        Deliver("""{ "PauseAdsOnOff": false, "CompleteAds": "OA" }""");

        Assert.True(record.FailAdsOnOff);
        Assert.Equal("AUO", record.FailAds);
        Assert.False(record.PauseAdsOnOff);
        Assert.Equal("OA", record.CompleteAds);
    }

    [Fact]
    public void Every_remote_key_fills_the_field_of_its_name_and_no_other_field_is_read()
    {
        var record = StartGame();
        // Both the snapshot and the payload have to be taken before the delivery, because the
        // payload is worked out from the shipped values: true becomes false, and FailAds becomes
        // "remote FailAds".
        var before = Snapshot(record);
        var payload = Fields.ToDictionary(f => f.Name, f => Other(f, f.GetValue(record)));
        // Other would give this list field the number 7, which could be refused for its type
        // alone. A proper list of strings makes sure the field stays unchanged because it has no
        // remote key.
        payload["testDeviceIDs"] = new[] { "remote-device" };
        Deliver(JsonSerializer.Serialize(payload));

        var after = Snapshot(record);
        foreach (var field in Fields)
        {
            if (RemoteKeys.Contains(field.Name))
            {
                Assert.True(Equals(payload[field.Name], after[field.Name]), $"{field.Name} should have taken the remote value");
            }
            else
            {
                Assert.True(Equals(before[field.Name], after[field.Name]), $"{field.Name} has no remote key but changed to {after[field.Name]}");
            }
        }

        // The loop above walks the record's fields, so it would pass over a name in RemoteKeys
        // that matches no field. Such a name, or one listed twice, makes the length larger than
        // the number of changed fields and fails here.
        Assert.Equal(RemoteKeys.Length, Fields.Count(f => !Equals(before[f.Name], after[f.Name])));
    }

    [Fact]
    public void The_exit_placement_cannot_be_changed_remotely()
    {
        var record = StartGame();
        // FailAdsOnOff is sent along as proof of arrival. Without it, the unchanged exit fields
        // would also pass if the delivery had never been applied.
        Deliver("""{ "ExitAdsOnOff": false, "ExitAds": "O", "exitPanelInterstitialID": "remote", "FailAdsOnOff": false }""");

        Assert.True(record.ExitAdsOnOff);
        Assert.Equal("AUO", record.ExitAds);
        Assert.Equal("fareway-interstitial-exit", record.exitPanelInterstitialID);
        Assert.False(record.FailAdsOnOff);
    }

    [Fact]
    public void A_key_of_the_wrong_type_is_logged_once_and_ignored_while_the_others_apply()
    {
        var record = StartGame();
        // Warnings logged during start-up would upset the exact list compared below.
        game.LogSink.Clear();
        // Each key of the wrong type is followed by a valid one, so a reader that gave up at the
        // first bad key would leave the pause fields unchanged. The quoted "false" must not be
        // converted to a boolean.
        Deliver("""{ "FailAdsOnOff": "false", "FailAds": ["U"], "PauseAdsOnOff": false, "PauseAds": "U" }""");

        Assert.True(record.FailAdsOnOff);
        Assert.Equal("AUO", record.FailAds);
        Assert.False(record.PauseAdsOnOff);
        Assert.Equal("U", record.PauseAds);
        var warnings = game.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // The whole list is compared, so a repeated warning or an extra one fails as well as a
        // wrong text.
        Assert.Equal(
            ["Remote setting 'FailAdsOnOff' ignored: expected a boolean, got a string.", "Remote setting 'FailAds' ignored: expected a string, got a list."],
            warnings);
    }

    [Fact]
    public void Splash_loading_switched_off_remotely_before_the_ad_start_up_reads_off()
    {
        var record = StartGame();
        // Nothing here calls InitAds, so the remote value is in the record before the networks
        // start and could read the shipped one.
        Deliver("""{ "SplashLoadingAdsOnOff": false }""");

        Assert.False(record.SplashLoadingAdsOnOff);
        Assert.False(AdsDataManager.isAdsInit);
    }

    [Fact]
    public void The_first_record_lives_across_loads_and_a_later_one_destroys_its_own_object_at_once()
    {
        var first = StartGame();
        // The flag is set by hand, without starting a network, to serve as a marker: it must
        // survive an ordinary scene load and be cleared when the start scene comes round again.
        AdsDataManager.isAdsInit = true;
        game.RegisterEmptyScene(1, "Next");
        game.World.Scenes.Load(1);
        game.Step();
        Assert.Same(first, AdsDataManager.Instance);
        Assert.False(first.IsRemoved);
        Assert.True(AdsDataManager.isAdsInit);

        // The start scene again brings its own record, which gives way to the live one at once.
        game.World.Scenes.Load(SceneNames.ConsentIndex);
        game.Step();
        Assert.Same(first, AdsDataManager.Instance);
        // Inactive objects are counted too, so a second record that was only switched off, not
        // destroyed, would be found.
        Assert.Single(game.World.FindComponents<AdsDataManager>(includeInactive: true));
        Assert.Single(game.World.FindComponents<RemoteConfigReader>(includeInactive: true));
        Assert.False(AdsDataManager.isAdsInit);

        // Only the one reader applies a delivery.
        game.LogSink.Clear();
        // A number where a string is expected makes a reader log one warning for each delivery it
        // applies. The count of warnings is therefore the count of live readers.
        Deliver("""{ "FailAds": 1 }""");
        Assert.Equal(1, game.LogSink.Messages.Count(m => m.StartsWith("Remote setting 'FailAds' ignored", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_game_opened_straight_at_a_level_scene_builds_the_record_with_it_once()
    {
        GameScenes.Register(game.World);
        // The level scene is opened without the menus, so the test writes the level and mode they
        // would have chosen.
        game.World.Store.WriteInt("Level", 0);
        game.World.Store.WriteString("ModeSelected", "Pick");
        // LoadNow has built the scene by the time it returns, so Instance can be read at once. The
        // second load uses Load, which needs frames to take effect, hence the steps after it.
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.GamePlay)!);
        var record = AdsDataManager.Instance;
        Assert.NotNull(record);

        game.World.Scenes.Load(SceneNames.GamePlay);
        game.Step(2);
        Assert.Same(record, AdsDataManager.Instance);
        Assert.Single(game.World.FindComponents<AdsDataManager>(includeInactive: true));
    }

    [Fact]
    public void A_delivery_with_no_record_is_logged_and_writes_nothing()
    {
        // The scene holds a reader and nothing else. The fetch itself still succeeds inside
        // Deliver, so the error comes from applying the settings, not from reading the file.
        game.LoadScene(1, "Reader only", w => w.Create("Reader").Add<RemoteConfigReader>());
        Deliver("""{ "FailAdsOnOff": false }""");

        Assert.Contains(game.Errors, e => e.Contains("There is no ad settings record to take the remote settings.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_launch_given_remote_settings_reads_them_and_the_first_frame_of_its_scene_applies_them()
    {
        var remote = Path.Combine(folder.FullName, "launch.json");
        File.WriteAllText(remote, """{ "FailAdsOnOff": false, "ExitAdsOnOff": false }""");
        // The data folder lies inside the test's temporary folder, so what the launch saves is
        // removed with it.
        var settings = new Fareway.Launch.LaunchSettings { DataFolder = Path.Combine(folder.FullName, "data"), Scene = SceneNames.GamePlay, Level = 0, RemoteSettings = remote };
        var world = Fareway.Launch.GameLaunch.CreateWorld(settings, out var first);
        world.Scenes.LoadNow(first);
        // No frame has been stepped yet, so the shipped value must still stand even if the file
        // has already been read.
        Assert.True(AdsDataManager.Instance!.FailAdsOnOff);

        Assert.True(world.GetSystem<RemoteSettings>().WaitForFetch());
        new Platform.Hosting.HeadlessHost(world).Step();

        Assert.False(AdsDataManager.Instance.FailAdsOnOff);
        // The exit switch has no remote key, so the false in the launch file leaves it on.
        Assert.True(AdsDataManager.Instance.ExitAdsOnOff);
        world.Shutdown();
    }
}
