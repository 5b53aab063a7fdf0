using Fareway.Platform.Core;

namespace Fareway.Platform.Audio;

/// <summary>
/// The game's named sounds (see <see cref="ClipNames"/>), synthesised once per run on first use and shared
/// by every world. Scenes may add clips of their own under new names.
/// </summary>
public sealed class ClipLibrary : WorldSystem
{
    private static readonly Lazy<Dictionary<string, AudioClip>> Synthesised = new(() =>
    {
        var all = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var name in ClipNames.All)
        {
            all[name] = ClipSynth.Create(name);
        }

        return all;
    });

    private readonly Dictionary<string, AudioClip> own = new(StringComparer.Ordinal);

    /// <summary>The clip of that name; throws for a name nobody made.</summary>
    public AudioClip Get(string name) =>
        TryGet(name, out var clip) ? clip : throw new KeyNotFoundException($"There is no sound clip '{name}'. Known: {string.Join(", ", Names)}.");

    public bool TryGet(string name, out AudioClip clip) =>
        own.TryGetValue(name, out clip!) || Synthesised.Value.TryGetValue(name, out clip!);

    public void Add(AudioClip clip) => own[clip.Name] = clip;

    public IEnumerable<string> Names => Synthesised.Value.Keys.Concat(own.Keys).Distinct();

    /// <summary>Makes every built-in clip now (start-up), instead of on first use.</summary>
    public void Prepare() => _ = Synthesised.Value;
}
