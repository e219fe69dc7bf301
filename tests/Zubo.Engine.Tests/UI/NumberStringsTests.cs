/*
 * Checks that NumberStrings.Of returns an int's culture-independent decimal text and that asking
 * again for the same run of numbers allocates nothing.
 */
using System.Globalization;
using Zubo.Engine.UI;

namespace Zubo.Engine.Tests.UI;

public class NumberStringsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(65535)]
    [InlineData(65536)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void A_number_reads_as_its_decimal_text(int n) =>
        Assert.Equal(n.ToString(CultureInfo.InvariantCulture), NumberStrings.Of(n));

    [Fact]
    public void Counting_up_hands_out_the_texts_made_before()
    {
        // Fills the store before measuring; the counter covers this thread only, so other threads
        // cannot disturb it.
        for (int n = 0; n < 3000; n++) NumberStrings.Of(n);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 3000; n++) NumberStrings.Of(n);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
