using Fareway.Platform.Core;

namespace Fareway.Platform.Ads;

/// <summary>The full-screen ads up in a world, oldest first, so anyone can ask without searching the scene.</summary>
public sealed class AdOverlays : WorldSystem
{
    private readonly List<AdOverlay> open = [];

    public IReadOnlyList<AdOverlay> Open => open;

    /// <summary>The one in front, or null when no ad is up.</summary>
    public AdOverlay? Front => open.Count > 0 ? open[^1] : null;

    internal void Add(AdOverlay overlay) => open.Add(overlay);

    internal void Forget(AdOverlay overlay) => open.Remove(overlay);
}
