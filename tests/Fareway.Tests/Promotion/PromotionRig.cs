using System.Diagnostics;
using Fareway.Monetisation;
using Fareway.Platform.Logging;
using Fareway.Platform.Services;
using Fareway.Promotion;
using Fareway.PromoImageServer;
using Fareway.Scenes;

namespace Fareway.Tests.Promotion;

/// <summary>
/// A fresh run with the long-lived services (the ad settings record, the catalogue, the full-screen
/// manager) and a loopback image server the record's promotion addresses point at, through remote
/// settings as the game gets them. Downloads take real time while frames are stepped: waits step frames
/// until what they wait for shows, within a generous real-time bound, so nothing depends on a clock.
/// </summary>
internal sealed class PromotionRig : IDisposable
{
    /// <summary>Far beyond what a busy machine needs; only a test about the time-out is given a short one.</summary>
    public static readonly ImageDownloadLimits Generous = new() { Timeout = TimeSpan.FromSeconds(60) };

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("fareway-promo-");

    public PromotionRig(ImageDownloadLimits? limits = null)
    {
        Downloader = new HttpImageDownloader(limits ?? Generous);
        Game.World.App.Images = Downloader;
        Game.LoadScene(SceneNames.ConsentIndex, "Start", LongLivedServices.AddTo);
    }

    public GameWorld Game { get; } = new();

    public ImageServer Server { get; } = new();

    public HttpImageDownloader Downloader { get; }

    public AdsDataManager Record => AdsDataManager.Instance!;

    public OfflineAdDealer Dealer => OfflineAdDealer.Instance!;

    public OfflineAdsShowManager Shows => OfflineAdsShowManager.Instance!;

    public IEnumerable<string> Warnings => Game.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public IReadOnlyList<Uri> Opened => ((RecordingAddressOpener)Game.World.App.Opener).Opened;

    /// <summary>The image the server serves for a slot.</summary>
    public static string ImageOf(PromotionSlot slot) => PromotionSlots.IsBanner(slot)
        ? $"{PromotionSlots.SizeOf(slot).ToString().ToLowerInvariant()}{PromotionSlots.NumberOf(slot)}"
        : slot.ToString().ToLowerInvariant();

    public static IEnumerable<PromotionSlot> AllSlots => Enum.GetValues<PromotionSlot>();

    /// <summary>Delivers remote settings that point every promotion address and link at the server, and steps the frame they arrive in.</summary>
    public PromotionRig PointAtServer()
    {
        var path = Path.Combine(folder.FullName, $"remote-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, Server.RemoteSettingsJson());
        var remote = Game.World.GetSystem<RemoteSettings>();
        remote.Fetch(path);
        Assert.True(remote.WaitForFetch());
        Game.Step();
        Assert.Equal(Server.Address("fail"), Record.failInterAdTextureWebAddress);
        // The large banners' links have no remote key: they are the record's own.
        Record.largeAdTargetLink1 = Server.Root + "store/large1";
        Record.largeAdTargetLink2 = Server.Root + "store/large2";
        Record.largeAdTargetLink3 = Server.Root + "store/large3";
        Record.largeAdTargetLink4 = Server.Root + "store/large4";
        return this;
    }

    /// <summary>Starts the ad services' downloads, in a frame as the ad start-up does.</summary>
    public void GetAds() => Game.Press(() => Dealer.GetAds());

    /// <summary>Steps frames until <paramref name="condition"/> holds, for at most a minute of real time.</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                return false;
            }

            Game.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Steps until every slot in <paramref name="slots"/> has either arrived or been given up (a warning names it).</summary>
    public void StepUntilSettled(IEnumerable<PromotionSlot> slots)
    {
        var waiting = slots.ToList();
        Assert.True(StepUntil(() => waiting.All(s => Dealer.LoadedOf(s) || WarningsFor(s) > 0)), "downloads still running after a minute: " + string.Join(", ", waiting.Where(s => !Dealer.LoadedOf(s) && WarningsFor(s) == 0)));
    }

    public int WarningsFor(PromotionSlot slot) => Warnings.Count(w => w.StartsWith($"Promotion image ({PromotionSlots.NameOf(slot)}) ", StringComparison.Ordinal));

    public void Dispose()
    {
        Game.World.Shutdown();
        Server.Dispose();
        Downloader.Dispose();
        folder.Delete(recursive: true);
    }
}
