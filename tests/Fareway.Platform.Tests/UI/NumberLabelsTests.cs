using System.Globalization;
using Fareway.Platform.UI;

namespace Fareway.Platform.Tests.UI;

public class NumberLabelsTests
{
    [Fact]
    public void A_number_in_range_is_made_once_and_handed_out_again_while_others_are_made_each_time()
    {
        var made = 0;
        var labels = new NumberLabels(n => { made++; return n.ToString(CultureInfo.InvariantCulture) + " m"; }, capacity: 100);

        var first = labels[42];
        Assert.Equal("42 m", first);
        Assert.Same(first, labels[42]);
        Assert.Equal(1, made);

        Assert.Equal("0 m", labels[0]);
        Assert.Equal("99 m", labels[99]);
        Assert.Equal(3, made);

        // Past either end of the range: the same text, made on every call.
        Assert.Equal("100 m", labels[100]);
        Assert.Equal("100 m", labels[100]);
        Assert.Equal("-1 m", labels[-1]);
        Assert.Equal(6, made);
    }
}
