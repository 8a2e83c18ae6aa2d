/*
 * Checks how names compare by their leading dotted number, part by part as whole numbers, with
 * missing parts equal to zero.
 */
namespace QuelmEngine.Tests;

public class NumberPrefixOrderTests
{
    [Theory]
    [InlineData("1.2 Screens", "1.10 Sound", -1)]
    [InlineData("9 Wallet", "10 Level", -1)]
    [InlineData("1", "1.1", -1)]
    [InlineData("1", "1.0", 0)]
    [InlineData("1.0.0", "1", 0)]
    [InlineData("2 Sound", "2 Music", 0)]
    [InlineData("Loader", "1 Screens", -1)]
    [InlineData("Loader", "Boot", 0)]
    [InlineData("007", "7", 0)]
    [InlineData("123456789012345678901234567890", "123456789012345678901234567891", -1)]
    public void Names_order_by_their_dotted_number_and_unprefixed_names_first(string a, string b, int expected)
    {
        // Only the sign counts; comparing both ways round proves the order symmetric, even for
        // numbers too long for 64 bits.
        Assert.Equal(expected, Math.Sign(NumberPrefixOrder.Compare(a, b)));
        Assert.Equal(-expected, Math.Sign(NumberPrefixOrder.Compare(b, a)));
    }
}
