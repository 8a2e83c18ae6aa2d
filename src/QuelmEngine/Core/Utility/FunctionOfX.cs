using System.Globalization;
using System.Text;

namespace QuelmEngine;

/// <summary>A designer-set sum of terms multiplier x x^power, evaluated at a given x, with a readable formula text.</summary>
[Serializable]
public class FunctionOfX
{
    public FunctionSegment?[]? _segments;

    [FunctionOfXDescription]
    public string? _functionDescriptionString;

    // Scratch values that Run leaves behind: the running sum, the last term's power, terms done, multiplications done.
    public float returnValue;
    public float tempPow;
    public int x;
    public int y;

    /// <summary>One term: _multiplier times x to _powerFloat when _doUsePowerFloat is set, else to _powerInt.</summary>
    [Serializable]
    public class FunctionSegment
    {
        public float _multiplier;
        public int _powerInt;
        public bool _doUsePowerFloat;
        public float _powerFloat;
    }

    /// <summary>Marks the formula text for an editor; it does nothing at run time.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class FunctionOfXDescriptionAttribute : Attribute
    {
    }

    /// <summary>The sum of the terms at forX; 0 without terms. A missing entry adds nothing and is not counted.</summary>
    public float Run(float forX)
    {
        returnValue = 0f;
        x = 0;
        if (_segments is null)
        {
            return returnValue;
        }

        foreach (FunctionSegment? segment in _segments)
        {
            if (segment is null)
            {
                continue;
            }

            float p;
            if (segment._doUsePowerFloat)
            {
                p = segment._powerFloat switch
                {
                    0f => 1f,
                    1f => forX,
                    _ => MathF.Pow(forX, segment._powerFloat),
                };
            }
            else
            {
                p = 1f;
                for (y = 0; y < segment._powerInt; y++)
                {
                    p *= forX;
                }
            }

            tempPow = p;
            returnValue += segment._multiplier * p;
            x++;
        }

        return returnValue;
    }

    /// <summary>
    /// The formula, highest power first, such as "2x^2 -3x + 1"; "0" for no terms. Sorts the given array in place,
    /// keeping equal powers in their order and missing entries last.
    /// </summary>
    public static string MakeFunctionDescriptionString(FunctionSegment?[]? segments)
    {
        if (segments is null || segments.Length == 0)
        {
            return "0";
        }

        SortStable(segments);
        var text = new StringBuilder();
        for (int i = 0; i < segments.Length; i++)
        {
            FunctionSegment? segment = segments[i];
            if (segment is null)
            {
                continue;
            }

            float power = Power(segment);
            if (i > 0 && segment._multiplier >= 0f)
            {
                text.Append("+ ");
            }

            if (segment._multiplier != 1f || power == 0f)
            {
                text.Append(segment._multiplier.ToString("G7", CultureInfo.InvariantCulture));
            }

            if (power != 0f)
            {
                text.Append('x');
                if (power != 1f)
                {
                    text.Append('^');
                    text.Append(segment._doUsePowerFloat
                        ? segment._powerFloat.ToString(CultureInfo.InvariantCulture)
                        : segment._powerInt.ToString(CultureInfo.InvariantCulture));
                }
            }

            if (i < segments.Length - 1)
            {
                text.Append(' ');
            }
        }

        return text.ToString();
    }

    /// <summary>Highest power first, missing segments last.</summary>
    internal static int sortSegmentByPower(FunctionSegment? segA, FunctionSegment? segB)
    {
        if (segA is null)
        {
            return segB is null ? 0 : 1;
        }

        if (segB is null)
        {
            return -1;
        }

        float a = Power(segA);
        float b = Power(segB);
        return a == b ? 0 : a < b ? 1 : -1;
    }

    private static float Power(FunctionSegment segment) => segment._doUsePowerFloat ? segment._powerFloat : segment._powerInt;

    // An insertion sort: stable, in place, and the arrays are a handful of terms.
    private static void SortStable(FunctionSegment?[] segments)
    {
        for (int i = 1; i < segments.Length; i++)
        {
            FunctionSegment? moving = segments[i];
            int j = i - 1;
            while (j >= 0 && sortSegmentByPower(segments[j], moving) > 0)
            {
                segments[j + 1] = segments[j];
                j--;
            }

            segments[j + 1] = moving;
        }
    }
}
