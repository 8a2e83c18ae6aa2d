using System.Globalization;
using System.Text.RegularExpressions;

namespace QuelmEngine;

/// <summary>
/// Tokenizer of infix arithmetic: walks the text and reports numbers, operators, brackets, function names,
/// variables and argument separators through callbacks, in text order. Numbers use "." as the decimal point
/// whatever the culture.
/// </summary>
public static class SimpleMathParser
{
    public const string LOG_TAG = "[SimpleMathParser] ";

    private static readonly Regex _sMatchWhitespace = new(@"\s+", RegexOptions.CultureInvariant);

    [Flags]
    public enum EParseOptions
    {
        NONE = 0,

        /// <summary>An operand directly after an operand means multiplication.</summary>
        IMPLICIT_MULTIPLICATION = 1,

        /// <summary>Variable names are one letter long.</summary>
        SINGLE_LETTER_VARIABLES = 2,

        ALGEBRA = IMPLICIT_MULTIPLICATION | SINGLE_LETTER_VARIABLES,
        PROGRAM = 0,
    }

    /// <summary>
    /// Tokenizes expr; true when the whole text was read. onOperator gets arity 0 for a binary operator and -1 for
    /// the prefix minus; onOpenParenthesis gets the function name, or none for a plain bracket. A minus sign right
    /// before digits belongs to the number.
    /// </summary>
    public static bool ParseExpression(
        string expr,
        Action<string, float>? onNumber,
        Action<string, int>? onOperator,
        Action<string?>? onOpenParenthesis,
        Action? onCloseParenthesis,
        Action<string>? onVariable,
        Action? onSeparator,
        Action<int>? onEnd,
        EParseOptions parseOptions)
    {
        // White space is dropped only from texts holding a blank, so "1\t+2" stays malformed.
        if (expr.Contains(' ', StringComparison.Ordinal))
        {
            expr = _sMatchWhitespace.Replace(expr, "");
        }

        bool implicitMultiplication = (parseOptions & EParseOptions.IMPLICIT_MULTIPLICATION) != 0;
        bool expectingOperand = true;
        var run = new NameRun(expr);
        int index = 0;
        while (index < expr.Length)
        {
            if (expectingOperand)
            {
                if (IsNumber(expr, index, out int numberLength, out float value))
                {
                    onNumber?.Invoke(expr.Substring(index, numberLength), value);
                    index += numberLength;
                    expectingOperand = false;
                }
                else if (IsName(expr, index, ref run, out int nameLength, out string? name, out bool isFunction, parseOptions))
                {
                    if (isFunction)
                    {
                        onOpenParenthesis?.Invoke(name);
                        index += nameLength + 1;
                    }
                    else
                    {
                        onVariable?.Invoke(name!);
                        index += nameLength;
                        expectingOperand = false;
                    }
                }
                else if (expr[index] == '(')
                {
                    onOpenParenthesis?.Invoke(null);
                    index++;
                }
                else if (IsOperator(expr, index, false, out int prefixLength, out int prefixArity))
                {
                    onOperator?.Invoke(expr.Substring(index, prefixLength), prefixArity);
                    index += prefixLength;
                }
                else
                {
                    onEnd?.Invoke(index);
                    return false;
                }
            }
            else if (IsOperator(expr, index, true, out int operatorLength, out int arity))
            {
                onOperator?.Invoke(expr.Substring(index, operatorLength), arity);
                index += operatorLength;
                expectingOperand = true;
            }
            else if (expr[index] == ')')
            {
                onCloseParenthesis?.Invoke();
                index++;
            }
            else if (expr[index] == ',')
            {
                onSeparator?.Invoke();
                index++;
                expectingOperand = true;
            }
            else if (implicitMultiplication && StartsOperand(expr, index, ref run, parseOptions))
            {
                // Read the same place again, now as the right-hand operand.
                onOperator?.Invoke("*", 0);
                expectingOperand = true;
            }
            else
            {
                onEnd?.Invoke(index);
                return false;
            }
        }

        onEnd?.Invoke(index);
        return true;
    }

    /// <summary>An optional "-", then decimal digits with at most one "." among them; at least one digit.</summary>
    public static bool IsNumber(string str, int start, out int length, out float value)
    {
        length = 0;
        value = 0f;
        if (start >= str.Length)
        {
            return false;
        }

        int end = start;
        if (str[end] == '-')
        {
            end++;
        }

        bool seenPoint = false;
        int digits = 0;
        for (; end < str.Length; end++)
        {
            char c = str[end];
            if (char.IsAsciiDigit(c))
            {
                digits++;
            }
            else if (c == '.' && !seenPoint)
            {
                seenPoint = true;
            }
            else
            {
                break;
            }
        }

        if (digits == 0
            || !float.TryParse(str.AsSpan(start, end - start), NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed))
        {
            return false;
        }

        length = end - start;
        value = parsed;
        return true;
    }

    /// <summary>
    /// Expecting an infix operator: one of "%*+-/^" (arity 0). Otherwise only the prefix "-" (arity -1).
    /// </summary>
    public static bool IsOperator(string str, int start, bool isExpectingInfixOrPostfix, out int length, out int arity)
    {
        length = 0;
        arity = 0;
        if (start >= str.Length)
        {
            return false;
        }

        char c = str[start];
        if (isExpectingInfixOrPostfix)
        {
            if (c is '%' or '*' or '+' or '-' or '/' or '^')
            {
                length = 1;
                return true;
            }

            return false;
        }

        if (c == '-')
        {
            length = 1;
            arity = -1;
            return true;
        }

        return false;
    }

    /// <summary>
    /// A name of ASCII letters, digits and "_", starting with a letter (or "_" without SINGLE_LETTER_VARIABLES); a
    /// function when "(" follows. With SINGLE_LETTER_VARIABLES a longer name without "(" is cut to its first letter,
    /// and with ALGEBRA a one-letter name before "(" is a variable.
    /// </summary>
    public static bool IsName(string str, int start, out int length, out string? name, out bool isFunction, EParseOptions options)
    {
        var run = new NameRun(str);
        return IsName(str, start, ref run, out length, out name, out isFunction, options);
    }

    private static bool IsName(string str, int start, ref NameRun run, out int length, out string? name, out bool isFunction, EParseOptions options)
    {
        length = 0;
        name = null;
        isFunction = false;
        if (start >= str.Length)
        {
            return false;
        }

        bool singleLetter = (options & EParseOptions.SINGLE_LETTER_VARIABLES) != 0;
        char first = str[start];
        if (!char.IsAsciiLetter(first) && (singleLetter || first != '_'))
        {
            return false;
        }

        int end = run.EndFrom(start);
        length = end - start;
        isFunction = end < str.Length && str[end] == '(';
        if (singleLetter)
        {
            if (length == 1 && isFunction && (options & EParseOptions.IMPLICIT_MULTIPLICATION) != 0)
            {
                isFunction = false;
            }
            else if (length > 1 && !isFunction)
            {
                length = 1;
            }
        }

        name = str.Substring(start, length);
        return true;
    }

    private static bool StartsOperand(string str, int index, ref NameRun run, EParseOptions options) =>
        str[index] == '(' || IsNumber(str, index, out _, out _) || IsName(str, index, ref run, out _, out _, out _, options);

    /// <summary>
    /// The end of the run of name characters last scanned: one-letter variables read the same run letter by letter,
    /// and scanning it anew for each would make a long product of variables quadratic.
    /// </summary>
    private struct NameRun(string text)
    {
        private int _start = -1;
        private int _end = -1;

        public int EndFrom(int start)
        {
            if (start > _start && start < _end)
            {
                return _end;
            }

            int end = start + 1;
            while (end < text.Length && (char.IsAsciiLetterOrDigit(text[end]) || text[end] == '_'))
            {
                end++;
            }

            _start = start;
            _end = end;
            return end;
        }
    }
}
