/*
 * Checks FunctionOfX, which adds up terms of the form multiplier times a power of the input, and
 * the text it makes from such terms. A term uses _powerInt unless _doUsePowerFloat selects
 * _powerFloat. Run evaluates the terms and also keeps the sum in returnValue.
 * MakeFunctionDescriptionString sorts the array it is given before writing it, so some tests call
 * it only for that effect on the caller's array.
 */
using static QuelmEngine.FunctionOfX;

namespace QuelmEngine.Tests.Core.Utility;

public class FunctionOfXTests
{
    [Fact]
    public void RunSumsIntegerAndFloatPowers()
    {
        var function = new FunctionOfX
        {
            _segments = new FunctionSegment?[]
            {
                new() { _multiplier = 3f, _powerInt = 2 },
                new() { _multiplier = 1f, _doUsePowerFloat = true, _powerFloat = 0.5f },
            },
        };

        // The terms are 3 · 2^2 = 12 and the square root of 2, about 1.414214.
        Assert.Equal(13.414214f, function.Run(2f), 5);
        Assert.Equal(2, function.x);
        Assert.Equal(13.414214f, function.returnValue, 5);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(1f, 15f)]
    public void FloatPowersZeroAndOneAreExact(float power, float expected)
    {
        var function = new FunctionOfX
        {
            _segments = new FunctionSegment?[] { new() { _multiplier = 5f, _doUsePowerFloat = true, _powerFloat = power } },
        };

        // No tolerance is given: 5 · 3^0 must be exactly 5 and 5 · 3^1 exactly 15.
        Assert.Equal(expected, function.Run(3f));
    }

    [Fact]
    public void MissingTermsAddNothing()
    {
        Assert.Equal(0f, new FunctionOfX().Run(2f));

        var withGap = new FunctionOfX { _segments = new FunctionSegment?[] { null, new() { _multiplier = 2f, _powerInt = 1 } } };
        // The null entry is skipped and the remaining term gives 2 · 4 = 8. A function whose
        // segments were never set gives 0.
        Assert.Equal(8f, withGap.Run(4f));
        Assert.Equal(1, withGap.x);
    }

    [Fact]
    public void FormulaTextIsHighestPowerFirstInTheInvariantCulture()
    {
        using var culture = new GermanCulture();
        var segments = new FunctionSegment?[]
        {
            new() { _multiplier = 1f, _powerInt = 0 },
            new() { _multiplier = -3f, _powerInt = 1 },
            new() { _multiplier = 2f, _powerInt = 2 },
        };

        // A negative term brings its own sign after a space, while a positive one is joined by " +
        // ". Power 1 drops the exponent and power 0 leaves just the number.
        Assert.Equal("2x^2 -3x + 1", MakeFunctionDescriptionString(segments));
        // The sort works on the caller's array, so the squared term, passed last, now stands
        // first.
        Assert.Equal(2f, segments[0]!._multiplier);
        // A multiplier of 1 is not written before x, and the decimal point stays a point under the
        // German culture.
        Assert.Equal("0.5x^1.5 + x", MakeFunctionDescriptionString(new FunctionSegment?[]
        {
            new() { _multiplier = 1f, _doUsePowerFloat = true, _powerFloat = 1f },
            new() { _multiplier = 0.5f, _doUsePowerFloat = true, _powerFloat = 1.5f },
        }));
        Assert.Equal("0", MakeFunctionDescriptionString(Array.Empty<FunctionSegment?>()));
        Assert.Equal("0", MakeFunctionDescriptionString(null));
    }

    [Fact]
    public void SortingKeepsEqualPowersInOrderAndMissingEntriesLast()
    {
        var first = new FunctionSegment { _multiplier = 1f, _powerInt = 2 };
        // This float power equals the integer power of its neighbours, so powers must be compared
        // by value whatever their kind.
        var second = new FunctionSegment { _multiplier = 2f, _doUsePowerFloat = true, _powerFloat = 2f };
        var third = new FunctionSegment { _multiplier = 3f, _powerInt = 2 };
        var higher = new FunctionSegment { _multiplier = 4f, _powerInt = 3 };
        var segments = new FunctionSegment?[] { null, first, second, higher, third };

        MakeFunctionDescriptionString(segments);

        Assert.Equal(new[] { higher, first, second, third, null }, segments);
    }

    [Fact]
    public void ALongFormulaStillKeepsEqualPowersInOrder()
    {
        // Past 16 entries the library's array sort stops being an insertion sort and no longer keeps ties in order.
        FunctionSegment[] terms = Enumerable.Range(0, 24).Select(i => new FunctionSegment { _multiplier = i, _powerInt = i % 3 }).ToArray();
        // The copy is shallow: it holds the same term objects, while terms keeps the starting
        // order that the sort would otherwise destroy.
        var segments = (FunctionSegment?[])terms.Clone();

        MakeFunctionDescriptionString(segments);

        // OrderByDescending is a stable sort, so it serves as the reference order for ties.
        Assert.Equal(terms.OrderByDescending(term => term._powerInt), segments);
    }
}
