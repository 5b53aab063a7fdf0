using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Platform.Ads;

/// <summary>What a placement of the second network serves.</summary>
public enum SecondaryPlacementKind
{
    /// <summary>A video that can be skipped after a short wait.</summary>
    Video,

    /// <summary>A still image with a close control after a short wait.</summary>
    Image,

    /// <summary>A rewarded video: it finishes only when watched to the end; closing it sooner skips it.</summary>
    Rewarded,
}

/// <summary>
/// The game's stand-in for the second ad network, addressed by placement identifiers. Starting takes
/// time; then the placements set up for the game (<see cref="SetUpPlacement"/>, as the network's own
/// dashboard would) load, each after the mode's load time, and become ready or report an error as
/// <see cref="Mode"/> and <see cref="SetOutcome"/> say. A placement nobody set up starts loading the first
/// time it is asked about. Showing one puts a video countdown or an image card over everything; every
/// listener hears the start and the finish (finished, skipped or failed) of every placement, on the
/// world's thread, and the placement loads again. The consent metadata is kept, never sent.
/// </summary>
public sealed class SecondaryAdNetwork : WorldSystem
{
    public const string NetworkName = "second ad network";

    private readonly Dictionary<string, SecondaryPlacementKind> dashboard = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PlacementState> placements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdLoadOutcome> outcomes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> metadata = new(StringComparer.Ordinal);
    private readonly List<ISecondaryAdListener> listeners = [];
    private readonly List<AdRequest> requests = [];
    private AdNetworkThread thread = null!;
    private MainThreadQueue mainThread = null!;
    private bool starting;

    public AdNetworkMode Mode { get; set; } = AdNetworkMode.Ready;

    /// <summary>Started: placements load from here on.</summary>
    public bool Initialised { get; private set; }

    public int InitialiseCalls { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    /// <summary>The listeners, in the order they were added.</summary>
    public IReadOnlyList<ISecondaryAdListener> Listeners => listeners;

    /// <summary>Every load so far, oldest first.</summary>
    public IReadOnlyList<AdRequest> Requests => requests;

    /// <summary>The metadata the game handed over, by "category.key".</summary>
    public IReadOnlyDictionary<string, string> MetaData => metadata;

    public int? NetworkThreadId => thread.ManagedThreadId;

    public int PendingWork => thread.Pending;

    public override int Order => -950;

    /// <summary>What <paramref name="placementId"/> serves; placements not set up serve videos.</summary>
    public void SetUpPlacement(string placementId, SecondaryPlacementKind kind) => dashboard[placementId] = kind;

    /// <summary>Makes loads of <paramref name="placementId"/> fill, fail or never answer, whatever the mode.</summary>
    public void SetOutcome(string placementId, AdLoadOutcome outcome) => outcomes[placementId] = outcome;

    public void Initialize(string gameId, bool testMode)
    {
        InitialiseCalls++;
        GameId = gameId ?? "";
        TestMode = testMode;
        if (Initialised || starting)
        {
            return;
        }

        starting = true;
        var mode = Mode;
        thread.Schedule(AdNetworkTimings.InitSeconds(mode), () => mainThread.Post(() =>
        {
            starting = false;
            if (mode == AdNetworkMode.Off)
            {
                Tell(l => l.OnSecondaryAdError("Initialisation failed: the network is not reachable."));
                return;
            }

            Initialised = true;
            foreach (var id in dashboard.Keys.Union(placements.Keys).ToList())
            {
                LoadPlacement(id);
            }
        }));
    }

    public void AddListener(ISecondaryAdListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void RemoveListener(ISecondaryAdListener listener) => listeners.Remove(listener);

    /// <summary>Whether an ad is loaded for <paramref name="placementId"/>; asking about a placement not yet loading starts its load.</summary>
    public bool IsReady(string placementId)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            return false;
        }

        if (!placements.ContainsKey(placementId))
        {
            LoadPlacement(placementId);
        }

        return placements.TryGetValue(placementId, out var state) && state.Ready;
    }

    /// <summary>Shows the ad of <paramref name="placementId"/>; one that is not ready fails at once (the listeners hear it).</summary>
    public void Show(string placementId) => Show(placementId, null);

    /// <summary>The placement's content, for the caller to show with a finish callback of its own.</summary>
    public ISecondaryPlacementContent GetPlacementContent(string placementId) => new Content(this, placementId ?? "");

    /// <summary>Keeps one metadata entry (the consent answer): a real network would pass it to its servers.</summary>
    public void SetMetaData(string category, string key, string value) => metadata[$"{category}.{key}"] = value;

    protected override void Attached()
    {
        mainThread = World.GetSystem<MainThreadQueue>();
        var log = World.Log;
        thread = new AdNetworkThread("second ad network", ex => mainThread.Post(() => log.Error($"The second ad network failed: {ex}")));
    }

    protected override void Frame() => thread.Advance(World.Time.UnscaledNow);

    private void Show(string placementId, Action<SecondaryShowResult>? finished)
    {
        if (!IsReady(placementId))
        {
            Tell(l => l.OnSecondaryAdError($"Placement '{placementId}' is not ready."));
            finished?.Invoke(SecondaryShowResult.Failed);
            return;
        }

        var state = placements[placementId];
        state.Ready = false;
        var kind = dashboard.GetValueOrDefault(placementId);
        var overlayKind = kind switch
        {
            SecondaryPlacementKind.Image => AdOverlayKind.Card,
            SecondaryPlacementKind.Rewarded => AdOverlayKind.RewardedVideo,
            _ => AdOverlayKind.SkippableVideo,
        };
        AdOverlay.Open(World, overlayKind, $"{NetworkName}'s placement", placementId, watched =>
        {
            var result = watched ? SecondaryShowResult.Finished : SecondaryShowResult.Skipped;
            finished?.Invoke(result);
            Tell(l => l.OnSecondaryAdFinish(placementId, result));
            LoadPlacement(placementId);
        });
        Tell(l => l.OnSecondaryAdStart(placementId));
    }

    private void LoadPlacement(string placementId)
    {
        if (!placements.TryGetValue(placementId, out var state))
        {
            state = new PlacementState();
            placements[placementId] = state;
        }

        if (!Initialised || state.Loading)
        {
            return;
        }

        requests.Add(new AdRequest("placement", placementId));
        var mode = Mode;
        var fills = AdNetworkTimings.Fills(mode, outcomes.GetValueOrDefault(placementId));
        if (fills is not { } filled)
        {
            return;
        }

        state.Loading = true;
        var message = AdNetworkTimings.FailureMessage(mode);
        thread.Schedule(AdNetworkTimings.LoadSeconds(mode), () => mainThread.Post(() =>
        {
            state.Loading = false;
            state.Ready = filled;
            if (filled)
            {
                Tell(l => l.OnSecondaryAdReady(placementId));
            }
            else
            {
                Tell(l => l.OnSecondaryAdError($"Placement '{placementId}': {message}"));
            }
        }));
    }

    /// <summary>Tells every listener, each on its own: one that throws is logged and the others still hear it.</summary>
    private void Tell(Action<ISecondaryAdListener> call)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                call(listener);
            }
            catch (Exception ex)
            {
                World.Log.Error($"A listener of the second ad network failed: {ex.Message}");
            }
        }
    }

    private sealed class PlacementState
    {
        public bool Loading;
        public bool Ready;
    }

    private sealed class Content(SecondaryAdNetwork network, string placementId) : ISecondaryPlacementContent
    {
        public string PlacementId => placementId;

        public bool IsReady => network.IsReady(placementId);

        public bool IsShowableAd => network.Initialised && IsReady;

        public void Show(Action<SecondaryShowResult>? finished) => network.Show(placementId, finished);
    }
}
