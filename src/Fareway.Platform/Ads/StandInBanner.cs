/*
 * Draws one banner from three flags: loaded, shown and destroyed. Load files a request with the
 * network; its answer arrives later on the world's thread, sets loaded and calls Refresh, as Show
 * and Hide do after setting shown. Refresh has the BannerLayer make the panel at the first fill
 * and afterwards only switches it on or off. Destroy is final: later loads, answers and refreshes
 * do nothing.
 */
using System.Numerics;
using Fareway.Platform.Services;
using Fareway.Platform.UI;

namespace Fareway.Platform.Ads;

/// <summary>
/// One banner view of the first network: a labelled rectangle at its anchor, drawn while it is shown and
/// has an ad. Like a real banner view it is shown from its creation until hidden.
/// </summary>
internal sealed class StandInBanner : IBannerAd
{
    private readonly PrimaryAdNetwork network;
    private readonly BannerLayer layer;
    private Image? panel;
    private readonly Vector2 size;
    private readonly bool adaptive;
    private bool loaded;
    private bool shown = true;
    private bool destroyed;
    /// <summary>
    /// Number of the latest Load. An answer to an older one is dropped, so of two quick loads only
    /// the second raises an event.
    /// </summary>
    private int generation;

    public StandInBanner(PrimaryAdNetwork network, BannerLayer layer, string unitId, Vector2 size, bool adaptive, BannerAnchor anchor)
    {
        this.network = network;
        this.layer = layer;
        this.size = size;
        this.adaptive = adaptive;
        UnitId = unitId;
        SetPosition(anchor);
        Refresh();
    }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opened
    {
        // Nothing on the rectangle opens: it has no link.
        add { }
        remove { }
    }

    public event Action? Closed
    {
        add { }
        remove { }
    }

    public event Action? LeavingApplication
    {
        add { }
        remove { }
    }

    public string UnitId { get; }

    public BannerAnchor Anchor { get; private set; }

    public bool IsLoaded => loaded && !destroyed;

    public bool IsShown => shown && !destroyed;

    /// <summary>The rectangle as drawn, once the banner has had an ad.</summary>
    public Image? Panel => panel;

    /// <summary>
    /// An adaptive banner's size.X is 0, so its laid-out width counts, or the reference width while
    /// there is none. A fixed banner 320 wide at scale factor 1.5 gives 480.
    /// </summary>
    public float WidthInPixels => (adaptive ? panel?.Layout.RectSize.X is > 0 and var w ? w : UiCanvas.DefaultReferenceSize.X : size.X) * layer.ScaleFactor;

    public float HeightInPixels => size.Y * layer.ScaleFactor;

    public void Load()
    {
        if (destroyed)
        {
            return;
        }

        var asked = ++generation;
        network.Request("banner", UnitId, (filled, message) =>
        {
            if (destroyed || asked != generation)
            {
                return;
            }

            // The previous ad stays up while a reload is pending; a failed answer clears the flag
            // and hides it. Refresh runs before the events, so a Loaded handler already finds the
            // panel.
            loaded = filled;
            Refresh();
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

    public void Show()
    {
        shown = true;
        Refresh();
    }

    public void Hide()
    {
        shown = false;
        Refresh();
    }

    public void SetPosition(BannerAnchor anchor)
    {
        Anchor = anchor;
        // Before the first fill there is no panel to move; the kept anchor is used when Refresh
        // makes one.
        if (!destroyed && panel is not null)
        {
            BannerLayer.Place(panel.Layout, size, adaptive, anchor);
        }
    }

    public void Destroy()
    {
        if (destroyed)
        {
            return;
        }

        destroyed = true;
        layer.Forget(this);
        if (panel is not null)
        {
            network.World.Destroy(panel.Object);
        }
    }

    private void Refresh()
    {
        if (destroyed)
        {
            return;
        }

        if (panel is null && loaded)
        {
            panel = layer.MakePanel(UnitId, size, adaptive);
            BannerLayer.Place(panel.Layout, size, adaptive, Anchor);
        }

        panel?.Object.SetActive(shown && loaded);
    }
}
