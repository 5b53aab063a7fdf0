using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Platform.Ads;

/// <summary>How the first network's start-up went: whether its adapters could reach it.</summary>
public sealed record AdInitStatus(bool Reachable, string Description);

/// <summary>One request the game made of a stand-in network (for the log and for tests).</summary>
public sealed record AdRequest(string Kind, string UnitId);

/// <summary>
/// The game's stand-in for the first ad network (banners, one interstitial at a time, a shared rewarded
/// video and newer rewarded ads). It behaves as the game sees a real one: starting takes time and calls
/// back on the network's own thread; the game hands that callback to <see cref="RunOnMainThread"/>, its
/// main-thread executor. A request is answered after a while, on the world's thread, filled or failed as
/// <see cref="Mode"/> (and, per identifier, <see cref="SetOutcome"/>) says; an empty identifier never
/// fills. Full-screen ads are <see cref="AdOverlay"/> cards and countdowns, banners labelled rectangles
/// at their anchors (<see cref="BannerLayer"/>). Nothing is fetched, paid or sent anywhere.
/// </summary>
public sealed class PrimaryAdNetwork : WorldSystem
{
    public const string NetworkName = "first ad network";

    private readonly Dictionary<string, AdLoadOutcome> outcomes = new(StringComparer.Ordinal);
    private readonly List<AdRequest> requests = [];
    private AdNetworkThread thread = null!;
    private MainThreadQueue mainThread = null!;
    private SharedRewardedVideo? sharedRewarded;
    private BannerLayer? banners;

    /// <summary>How the network behaves; read at each start and request.</summary>
    public AdNetworkMode Mode { get; set; } = AdNetworkMode.Ready;

    /// <summary>Whether a start-up has called back.</summary>
    public bool Initialised { get; private set; }

    /// <summary>How many times the game asked it to start.</summary>
    public int InitialiseCalls { get; private set; }

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<AdRequest> Requests => requests;

    /// <summary>The id of the network's own thread, once it has run something.</summary>
    public int? NetworkThreadId => thread.ManagedThreadId;

    /// <summary>Work the network has not finished (start-ups and requests on its thread).</summary>
    public int PendingWork => thread.Pending;

    /// <summary>After the main-thread queue, so what the network posts runs in the next frame's queue step.</summary>
    public override int Order => -950;

    /// <summary>Makes requests for <paramref name="unitId"/> fill, fail or never answer, whatever the mode.</summary>
    public void SetOutcome(string unitId, AdLoadOutcome outcome) => outcomes[unitId] = outcome;

    /// <summary>
    /// Starts the network. <paramref name="onComplete"/> runs on the network's own thread once it has
    /// started (in <see cref="AdNetworkMode.Off"/> with every adapter unreachable); it must touch nothing of
    /// the world, but hand its work to <see cref="RunOnMainThread"/>.
    /// </summary>
    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        InitialiseCalls++;
        var mode = Mode;
        var status = mode == AdNetworkMode.Off
            ? new AdInitStatus(false, "No adapter could reach the network.")
            : new AdInitStatus(true, "Every adapter is ready.");
        thread.Schedule(AdNetworkTimings.InitSeconds(mode), () =>
        {
            Initialised = true;
            onComplete(status);
        });
    }

    /// <summary>The network's main-thread executor: runs <paramref name="step"/> on the world's thread in a later frame. Safe from any thread.</summary>
    public void RunOnMainThread(Action step) => mainThread.Post(step);

    /// <summary>
    /// A banner view of <paramref name="width"/> x <paramref name="height"/> density-independent units at
    /// <paramref name="anchor"/> (a width of 0 or less: the anchored adaptive banner, the screen's full
    /// width). It is shown as it is created, as a real banner view is; it draws once loaded.
    /// </summary>
    public IBannerAd CreateBanner(string unitId, int width, int height, BannerAnchor anchor)
    {
        banners ??= new BannerLayer(World);
        return banners.Create(this, unitId ?? "", width, height, anchor);
    }

    /// <summary>An interstitial for <paramref name="unitId"/>, not yet loaded.</summary>
    public IInterstitialAd CreateInterstitial(string unitId) => new StandInInterstitial(this, unitId ?? "");

    /// <summary>The network's one shared rewarded-video object.</summary>
    public IRewardedVideoAd SharedRewardedVideo => sharedRewarded ??= new SharedRewardedVideo(this);

    /// <summary>A newer rewarded ad for <paramref name="unitId"/>, not yet loaded.</summary>
    public IRewardedAd CreateRewardedAd(string unitId) => new StandInRewardedAd(this, unitId ?? "");

    /// <summary>The banners created so far and not destroyed.</summary>
    public IReadOnlyList<IBannerAd> Banners => banners?.Live ?? [];

    protected override void Attached()
    {
        mainThread = World.GetSystem<MainThreadQueue>();
        var log = World.Log;
        thread = new AdNetworkThread("first ad network", ex => mainThread.Post(() => log.Error($"The first ad network failed: {ex}")));
    }

    protected override void Frame() => thread.Advance(World.Time.UnscaledNow);

    /// <summary>
    /// Files a request: after the mode's load time the network's thread decides it, and
    /// <paramref name="answer"/> runs on the world's thread with whether it filled and the network's message.
    /// </summary>
    internal void Request(string kind, string unitId, Action<bool, string> answer)
    {
        requests.Add(new AdRequest(kind, unitId));
        var mode = Mode;
        if (unitId.Length == 0)
        {
            thread.Schedule(AdNetworkTimings.LoadSeconds(mode), () => mainThread.Post(() => answer(false, "Invalid request: the ad unit identifier is empty.")));
            return;
        }

        var fills = AdNetworkTimings.Fills(mode, outcomes.GetValueOrDefault(unitId));
        if (fills is not { } filled)
        {
            return;
        }

        var message = filled ? "" : AdNetworkTimings.FailureMessage(mode);
        thread.Schedule(AdNetworkTimings.LoadSeconds(mode), () => mainThread.Post(() => answer(filled, message)));
    }

    internal void Warn(string message) => World.Log.Warning(message);
}
