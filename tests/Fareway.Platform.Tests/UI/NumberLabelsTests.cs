/*
 * Checks that NumberLabels calls its maker for the whole range when it is built, hands out those
 * stored strings afterwards, and calls the maker afresh for a number outside 0..capacity - 1.
 */
using System.Globalization;
using Fareway.Platform.UI;

namespace Fareway.Platform.Tests.UI;

[Collection(AllocationMeasurements.Name)]
public class NumberLabelsTests
{
    [Fact]
    public void Numbers_in_range_are_made_with_the_table_and_handed_out_again_while_others_are_made_each_time()
    {
        var made = 0;
        var labels = new NumberLabels(n => { made++; return n.ToString(CultureInfo.InvariantCulture) + " m"; }, capacity: 100);
        Assert.Equal(100, made);

        var first = labels[42];
        Assert.Equal("42 m", first);
        Assert.Same(first, labels[42]);
        Assert.Equal("0 m", labels[0]);
        Assert.Equal("99 m", labels[99]);
        Assert.Equal(100, made);

        // Past either end of the range: the same text, made on every call.
        Assert.Equal("100 m", labels[100]);
        Assert.Equal("100 m", labels[100]);
        Assert.Equal("-1 m", labels[-1]);
        // 100 calls from building the table plus three from the indexer: two for 100, which is not
        // kept, and one for -1.
        Assert.Equal(103, made);
    }

    [Fact]
    public void Showing_a_label_in_range_for_the_first_time_makes_no_garbage()
    {
        var labels = new NumberLabels(n => n.ToString(CultureInfo.InvariantCulture), capacity: 1000);
        // Uses the indexer once before measuring, so one-off costs of its first call stay out of
        // the count.
        _ = labels[1];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < labels.Capacity; i++)
        {
            _ = labels[i];
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
