/*
 * Takes an interstitial from request to closed card. Load files a request with the network, whose
 * answer arrives later on the world's thread and raises Loaded or FailedToLoad. Show uses the
 * loaded ad up, opens an AdOverlay card and raises Opened; Closed follows from the card's
 * callback.
 */
using Fareway.Platform.Services;

namespace Fareway.Platform.Ads;

/// <summary>The first network's interstitial: loads once, shows once as a card over everything, and must then be replaced.</summary>
internal sealed class StandInInterstitial : IInterstitialAd
{
    private readonly PrimaryAdNetwork network;
    private bool loaded;
    private bool loading;
    private bool destroyed;
    private int generation;

    public StandInInterstitial(PrimaryAdNetwork network, string unitId)
    {
        this.network = network;
        UnitId = unitId;
    }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opened;

    public event Action? Closed;

    public event Action? LeavingApplication
    {
        // The card has no link, so the player never leaves the game from it.
        add { }
        remove { }
    }

    public string UnitId { get; }

    public void Load()
    {
        if (destroyed || loading)
        {
            return;
        }

        loading = true;
        var asked = ++generation;
        network.Request("interstitial", UnitId, (filled, message) =>
        {
            if (destroyed || asked != generation)
            {
                return;
            }

            // Cleared before the events, so a FailedToLoad handler can call Load again at once.
            loading = false;
            loaded = filled;
            if (filled)
            {
                Loaded?.Invoke();
            }
            else
            {
                FailedToLoad?.Invoke(message);
            }
        });
    }

    public bool IsLoaded() => loaded && !destroyed;

    public void Show()
    {
        if (!IsLoaded())
        {
            network.Warn($"The interstitial {UnitId} was asked to show before it loaded; nothing is shown.");
            return;
        }

        // Cleared first, so a second Show, even from an Opened handler, only warns.
        loaded = false;
        AdOverlay.Open(network.World, AdOverlayKind.Card, PrimaryAdNetwork.NetworkName + "'s interstitial", UnitId, _ => Closed?.Invoke());
        Opened?.Invoke();
    }

    public void Destroy()
    {
        // An answer still on its way is then dropped without an event; a card already open stays
        // up.
        destroyed = true;
        loaded = false;
    }
}
