/*
 * Converts a single JSON node into a C# string, bool or number, and tells the caller whether that
 * worked. The bool and number readers switch on the node's stored kind; a null node has no kind,
 * so it ends in the default branch, as does a node whose flag is off or whose value fails its
 * range guard. The child versions find the member with TryGet and pass the node and flags to the
 * matching reader. Unlike TryGetInt and its siblings, which need the exact kind and return a
 * default, these readers convert between kinds. They share only constants, so calls can come in
 * any order.
 */
using System.Globalization;
using Platform.Json;

/// <summary>
/// Typed value reads with explicit conversions: each flag opens one more kind of node, ranges are checked, and a
/// failure answers false with the result cleared. Texts are parsed with the invariant culture.
/// </summary>
public static partial class Extensions
{
    /// <summary>
    /// Negated, this is exactly int.MinValue, the lower bound for doubles read as int.
    /// </summary>
    private const double TwoTo31 = 2147483648.0;
    /// <summary>
    /// A double cannot hold long.MaxValue, 2^63 - 1; the nearest one is 2^63 itself. The same holds
    /// for ulong.MaxValue and 2^64, so the upper bounds are written as powers of two and the top
    /// value is handled apart.
    /// </summary>
    private const double TwoTo63 = 9223372036854775808.0;
    private const double TwoTo64 = 18446744073709551616.0;
    /// <summary>
    /// float.MaxValue written as a double, so that the range check runs before narrowing.
    /// </summary>
    private const double FloatMax = 3.4028234663852886e38;
    /// <summary>
    /// Accepts a sign, a decimal point, an exponent and group commas: "1,234.5" reads as 1234.5.
    /// </summary>
    private const NumberStyles RealStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>
    /// Success means a non-null result, so an empty string in the node still answers true.
    /// </summary>
    public static bool TryGetStringValue(this JsonDocNode? data, out string? result, bool allowNonString = false)
    {
        result = data switch
        {
            null => null,
            { Kind: JsonDocKind.String } => data.GetString(),
            _ when allowNonString => data.ToDefaultText(),
            _ => null,
        };
        return result is not null;
    }

    /// <summary>
    /// Numeric text needs both flags: "1" fails with allowString alone, because bool.TryParse takes
    /// only the words true and false.
    /// </summary>
    public static bool TryGetBoolValue(this JsonDocNode? data, out bool result, bool allowString = false, bool allowInt = false)
    {
        result = false;
        switch (data?.Kind)
        {
            case JsonDocKind.String when allowString:
                string text = data.GetString();
                if (bool.TryParse(text, out result))
                {
                    return true;
                }

                // Any non-zero number is true. "0" returns true with result false, so callers must
                // check the return value and the result separately.
                if (allowInt && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int small))
                {
                    result = small != 0;
                    return true;
                }

                // Catches whole numbers too wide for int, such as "3000000000"; "1.5" fails both
                // parses.
                if (allowInt && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long large))
                {
                    result = large != 0;
                    return true;
                }

                return false;
            case JsonDocKind.Int when allowInt:
                result = data.GetInt() != 0;
                return true;
            case JsonDocKind.Long when allowInt:
                result = data.GetLong() != 0;
                return true;
            case JsonDocKind.Boolean:
                result = data.GetBoolean();
                return true;
            default:
                return false;
        }
    }

    public static bool TryGetIntValue(this JsonDocNode? data, out int result, bool allowDouble = true, bool allowString = false, bool allowBool = false)
    {
        result = 0;
        switch (data?.Kind)
        {
            case JsonDocKind.String when allowString:
                // On failure TryParse sets result to 0, which keeps the cleared-result rule. The
                // integer style rejects "2.0", even when allowDouble is on.
                return int.TryParse(data.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            case JsonDocKind.Int:
                result = data.GetInt();
                return true;
            // A long outside the int range misses this guard and falls to the default branch
            // instead of being cut to its low 32 bits.
            case JsonDocKind.Long when data.GetLong() is >= int.MinValue and <= int.MaxValue:
                result = (int)data.GetLong();
                return true;
            // The range is tested before truncation, so 2147483647.5 fails. NaN fails too, since
            // every comparison with it is false.
            case JsonDocKind.Double when allowDouble && data.GetDouble() >= -TwoTo31 && data.GetDouble() <= int.MaxValue:
                // Drops the fraction toward zero: 2.9 gives 2 and -2.9 gives -2.
                result = (int)Math.Truncate(data.GetDouble());
                return true;
            case JsonDocKind.Boolean when allowBool:
                result = data.GetBoolean() ? 1 : 0;
                return true;
            default:
                return false;
        }
    }

    public static bool TryGetLongValue(this JsonDocNode? data, out long result, bool allowDouble = true, bool allowString = false, bool allowBool = false)
    {
        result = 0;
        switch (data?.Kind)
        {
            case JsonDocKind.String when allowString:
                return long.TryParse(data.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            case JsonDocKind.Int:
                result = data.GetInt();
                return true;
            case JsonDocKind.Long:
                result = data.GetLong();
                return true;
            case JsonDocKind.Double when allowDouble && data.GetDouble() >= -TwoTo63 && data.GetDouble() <= TwoTo63:
                double d = data.GetDouble();
                // 2^63 passes the guard but is one more than a long can hold, so it is pinned to
                // long.MaxValue instead of being cast.
                result = d >= TwoTo63 ? long.MaxValue : (long)Math.Truncate(d);
                return true;
            case JsonDocKind.Boolean when allowBool:
                result = data.GetBoolean() ? 1 : 0;
                return true;
            default:
                return false;
        }
    }

    /// <summary>A negative int or long fails like a negative double: wrapping it would report a wrong value.</summary>
    public static bool TryGetULongValue(this JsonDocNode? data, out ulong result, bool allowDouble = true, bool allowString = false, bool allowBool = false)
    {
        result = 0;
        switch (data?.Kind)
        {
            case JsonDocKind.String when allowString:
                return ulong.TryParse(data.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            case JsonDocKind.Int when data.GetInt() >= 0:
                result = (ulong)data.GetInt();
                return true;
            case JsonDocKind.Long when data.GetLong() >= 0:
                result = (ulong)data.GetLong();
                return true;
            // The sign is checked before truncation, so -0.5 fails rather than becoming 0.
            case JsonDocKind.Double when allowDouble && data.GetDouble() >= 0 && data.GetDouble() <= TwoTo64:
                double d = data.GetDouble();
                // Same pinning as for long: 2^64 becomes ulong.MaxValue, and smaller values are
                // truncated.
                result = d >= TwoTo64 ? ulong.MaxValue : (ulong)Math.Truncate(d);
                return true;
            case JsonDocKind.Boolean when allowBool:
                result = data.GetBoolean() ? 1UL : 0UL;
                return true;
            default:
                return false;
        }
    }

    public static bool TryGetFloatValue(this JsonDocNode? data, out float result, bool allowString = false)
    {
        result = 0f;
        switch (data?.Kind)
        {
            case JsonDocKind.String when allowString:
                return float.TryParse(data.GetString(), RealStyle, CultureInfo.InvariantCulture, out result);
            case JsonDocKind.Int:
                result = data.GetInt();
                return true;
            case JsonDocKind.Long:
                // Always succeeds but may round, as a float has 24 significant bits: 16777217
                // becomes 16777216. Int nodes round the same way.
                result = data.GetLong();
                return true;
            // Keeps a large double such as 1e39 from turning into infinity in the cast; NaN and
            // the infinities fail here as well.
            case JsonDocKind.Double when data.GetDouble() >= -FloatMax && data.GetDouble() <= FloatMax:
                result = (float)data.GetDouble();
                return true;
            default:
                return false;
        }
    }

    public static bool TryGetDoubleValue(this JsonDocNode? data, out double result, bool allowString = false)
    {
        result = 0.0;
        switch (data?.Kind)
        {
            case JsonDocKind.String when allowString:
                return double.TryParse(data.GetString(), RealStyle, CultureInfo.InvariantCulture, out result);
            case JsonDocKind.Int:
                result = data.GetInt();
                return true;
            case JsonDocKind.Long:
                // Longs beyond 2^53 may round: 9007199254740993 becomes 9007199254740992.
                result = data.GetLong();
                return true;
            case JsonDocKind.Double:
                // Passed on without a range check, as no narrowing takes place.
                result = data.GetDouble();
                return true;
            default:
                return false;
        }
    }

    // The same reads on a member of an object.

    public static bool TryGetStringChildValue(this JsonDocNode? parentData, string childKey, out string? result, bool allowNonString = false) =>
        parentData.TryGet(childKey).TryGetStringValue(out result, allowNonString);

    /// <summary>
    /// A parent that is null or not an object yields no node, so the read answers false, just as
    /// for a null node.
    /// </summary>
    public static bool TryGetBoolChildValue(this JsonDocNode? parentData, string childKey, out bool result, bool allowString = false, bool allowInt = false) =>
        parentData.TryGet(childKey).TryGetBoolValue(out result, allowString, allowInt);

    /// <summary>
    /// The flags are passed by position and are all bools, so their order must match the reader's;
    /// a swap would still compile. With allowDouble on by default, a member holding 2.9 reads as 2
    /// unless the caller turns it off.
    /// </summary>
    public static bool TryGetIntChildValue(this JsonDocNode? parentData, string childKey, out int result, bool allowDouble = true, bool allowString = false, bool allowBool = false) =>
        parentData.TryGet(childKey).TryGetIntValue(out result, allowDouble, allowString, allowBool);

    public static bool TryGetLongChildValue(this JsonDocNode? parentData, string childKey, out long result, bool allowDouble = true, bool allowString = false, bool allowBool = false) =>
        parentData.TryGet(childKey).TryGetLongValue(out result, allowDouble, allowString, allowBool);

    public static bool TryGetULongChildValue(this JsonDocNode? parentData, string childKey, out ulong result, bool allowDouble = true, bool allowString = false, bool allowBool = false) =>
        parentData.TryGet(childKey).TryGetULongValue(out result, allowDouble, allowString, allowBool);

    public static bool TryGetFloatChildValue(this JsonDocNode? parentData, string childKey, out float result, bool allowString = false) =>
        parentData.TryGet(childKey).TryGetFloatValue(out result, allowString);

    public static bool TryGetDoubleChildValue(this JsonDocNode? parentData, string childKey, out double result, bool allowString = false) =>
        parentData.TryGet(childKey).TryGetDoubleValue(out result, allowString);
}
