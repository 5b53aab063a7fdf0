namespace Fareway.Platform.UI;

/// <summary>
/// The label strings of whole numbers from 0 up to a capacity, each made the first time it is asked for
/// and handed out again after, so a HUD figure that changes every few frames (a speed, a distance, a
/// countdown) stops making strings once its values have been shown. Numbers outside the range are made
/// each time. One table can serve worlds running side by side: two of them making the same entry at
/// once make equal strings.
/// </summary>
public sealed class NumberLabels
{
    private readonly string?[] made;
    private readonly Func<int, string> format;

    /// <param name="format">Makes the label of a number; it must give the same text for the same number every time.</param>
    /// <param name="capacity">Numbers from 0 to one less than this are kept.</param>
    public NumberLabels(Func<int, string> format, int capacity = 4096)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        this.format = format;
        made = new string?[capacity];
    }

    public int Capacity => made.Length;

    /// <summary>The label of <paramref name="value"/>.</summary>
    public string this[int value]
    {
        get
        {
            if ((uint)value >= (uint)made.Length)
            {
                return format(value);
            }

            return made[value] ??= format(value);
        }
    }
}
