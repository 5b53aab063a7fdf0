namespace Fareway.Platform.UI;

/// <summary>
/// The label strings of whole numbers from 0 up to a capacity, all made when the table is made and handed
/// out again after, so a HUD figure that changes every few frames (a speed, a distance, a countdown) makes
/// no string while the game runs, not even the first time it shows a value. Numbers outside the range are
/// made each time. A table holds nothing that changes, so worlds running side by side can share one.
/// </summary>
public sealed class NumberLabels
{
    private readonly string[] made;
    private readonly Func<int, string> format;

    /// <param name="format">Makes the label of a number; it must give the same text for the same number every time.</param>
    /// <param name="capacity">Numbers from 0 to one less than this are made now and kept.</param>
    public NumberLabels(Func<int, string> format, int capacity = 4096)
    {
        ArgumentNullException.ThrowIfNull(format);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        this.format = format;
        made = new string[capacity];
        for (var i = 0; i < capacity; i++)
        {
            made[i] = format(i);
        }
    }

    public int Capacity => made.Length;

    /// <summary>The label of <paramref name="value"/>.</summary>
    public string this[int value] => (uint)value < (uint)made.Length ? made[value] : format(value);
}
