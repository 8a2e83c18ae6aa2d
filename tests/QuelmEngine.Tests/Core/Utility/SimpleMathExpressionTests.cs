/*
 * Checks an arithmetic expression evaluator on three levels: its tokenizer, its value stack, and
 * whole texts run from parse to result. Most cases are rows in a table that a single theory sends
 * through one of three entry points. The rest pin down the error messages, the handler callback
 * that supplies unknown names and functions, and the reuse of a parsed expression. A handler talks
 * to the evaluator through the value stack: it pops operands, pushes results and returns whether
 * it knew the name.
 */
using static QuelmEngine.SimpleMathExpression;
using static QuelmEngine.SimpleMathParser;

namespace QuelmEngine.Tests.Core.Utility;

public class SimpleMathExpressionTests
{
    /// <summary>
    /// Chooses the branch of EvaluatesExpressions that a row runs through, and with it whether the
    /// expected value is compared or a failure is asserted.
    /// </summary>
    public enum ECall
    {
        EVALUATE,
        EVALUATE_FOR_X,
        TRY_EVALUATE,
    }

    /// <summary>
    /// Columns are text, options, entry point, x and expected value. Several rows fix choices that
    /// differ between evaluators: "-2^2" is 4 because the sign binds before the power, "2 ^ 3 ^ 2"
    /// groups from the right as 2^9 = 512, "1 2" joins into 12, sign(0) is 1, and int() turns NaN
    /// into 0. An unclosed "sin(0" still evaluates.
    /// </summary>
    public static TheoryData<string, EParseOptions, ECall, float, float> Values => new()
    {
        { "1 + 2 * 3", EParseOptions.NONE, ECall.EVALUATE, 0f, 7f },
        { "(1 + 2) * 3", EParseOptions.NONE, ECall.EVALUATE, 0f, 9f },
        { "2 - 3 - 4", EParseOptions.NONE, ECall.EVALUATE, 0f, -5f },
        { "2 ^ 3 ^ 2", EParseOptions.NONE, ECall.EVALUATE, 0f, 512f },
        { "8 / 2 / 2", EParseOptions.NONE, ECall.EVALUATE, 0f, 2f },
        { "-2^2", EParseOptions.NONE, ECall.EVALUATE, 0f, 4f },
        { "-x^2", EParseOptions.ALGEBRA, ECall.EVALUATE_FOR_X, 2f, 4f },
        { "2*-3", EParseOptions.NONE, ECall.EVALUATE, 0f, -6f },
        { "3--2", EParseOptions.NONE, ECall.EVALUATE, 0f, 5f },
        { "2x^2 + 3x", EParseOptions.ALGEBRA, ECall.EVALUATE_FOR_X, 2f, 14f },
        { "x(x+1)", EParseOptions.ALGEBRA, ECall.EVALUATE_FOR_X, 3f, 12f },
        { "xx", EParseOptions.ALGEBRA, ECall.EVALUATE_FOR_X, 3f, 9f },
        { "max(2, 3) + min(4, 1)", EParseOptions.NONE, ECall.EVALUATE, 0f, 4f },
        { "atan2(1, 1)", EParseOptions.NONE, ECall.EVALUATE, 0f, 0.7853982f },
        { "int(-2.7)", EParseOptions.NONE, ECall.EVALUATE, 0f, -2f },
        { "int(sqrt(-1))", EParseOptions.NONE, ECall.EVALUATE, 0f, 0f },
        { "int(2 ^ 40) - 2147483647", EParseOptions.NONE, ECall.EVALUATE, 0f, 0f },
        { "sign(0)", EParseOptions.NONE, ECall.EVALUATE, 0f, 1f },
        { "sin(0", EParseOptions.NONE, ECall.EVALUATE, 0f, 0f },
        { "2 +", EParseOptions.NONE, ECall.TRY_EVALUATE, 0f, float.NaN },
        { "min(2)", EParseOptions.NONE, ECall.TRY_EVALUATE, 0f, float.NaN },
        { "1 2", EParseOptions.NONE, ECall.EVALUATE, 0f, 12f },
        { "", EParseOptions.NONE, ECall.TRY_EVALUATE, 0f, float.NaN },
        { "1\t + 2", EParseOptions.NONE, ECall.EVALUATE, 0f, 3f },
        { "-(2 + 1) * sqrt(abs(-16))", EParseOptions.NONE, ECall.EVALUATE, 0f, -12f },
        { "_a1 * 0 + .5", EParseOptions.NONE, ECall.EVALUATE, 0f, 0.5f },
    };

    /// <summary>NaN as the expected value means the evaluation fails: false with result 0.</summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void EvaluatesExpressions(string expr, EParseOptions options, ECall call, float x, float expected)
    {
        switch (call)
        {
            case ECall.EVALUATE_FOR_X:
                // EvaluateForX takes no options, so the row's options column has no effect in this
                // branch. For "2x^2 + 3x" at x = 2 the sum is 8 + 6 = 14.
                Assert.Equal(expected, EvaluateForX(expr, x), 5);
                break;
            case ECall.TRY_EVALUATE:
                // The NaN in these rows is never compared; it only tells the reader that a failure
                // is expected. These texts parse, but an operand is missing or there is nothing to
                // evaluate.
                Assert.False(SimpleMathExpression.TryEvaluate(expr, options, null, out float result));
                Assert.Equal(0f, result);
                break;
            default:
                // The handler gives 0 for unknown names, so "_a1 * 0 + .5" reaches 0.5 instead of
                // throwing for an unhandled token.
                Assert.Equal(expected, SimpleMathExpression.Evaluate(expr, options, ZeroForEveryName), 5);
                break;
        }
    }

    [Theory]
    [InlineData("1(2)")]
    [InlineData("2)")]
    [InlineData("2 % 3")]
    [InlineData("1\t+2")]
    [InlineData("2 $ 3")]
    public void MalformedTextsFailToParse(string expr)
    {
        // Parsing happens in the constructor, so the exception comes before any evaluation.
        // "1\t+2" fails here although the table accepts "1\t + 2", where a space follows the tab.
        var error = Assert.Throws<SimpleMathExpressionException>(() => new SimpleMathExpression(expr, EParseOptions.NONE));
        Assert.Equal("Failed to parse expression: " + expr, error.Message);
        // TryEvaluate throws on a parse error too; it returns false when a parsed text cannot be
        // evaluated.
        Assert.Throws<SimpleMathExpressionException>(() => SimpleMathExpression.TryEvaluate(expr, EParseOptions.NONE, null, out _));
    }

    [Fact]
    public void ErrorTexts()
    {
        // The unclosed parenthesis gets past the parser and is offered to the handler as a token,
        // so the message names "(" and not the whole text.
        var unhandled = Assert.Throws<SimpleMathExpressionException>(() => SimpleMathExpression.Evaluate("(1 + 2", EParseOptions.NONE, (_, _) => false));
        Assert.Equal("Unhandled token: (", unhandled.Message);

        // A missing handler counts as one that refuses the name, and this throws even from
        // TryEvaluate.
        var noHandler = Assert.Throws<SimpleMathExpressionException>(() => SimpleMathExpression.TryEvaluate("a + 1", EParseOptions.NONE, null, out _));
        Assert.Equal("Unhandled token: a", noHandler.Message);

        // min(2) parses, then lacks an operand. Evaluate throws where TryEvaluate returns false
        // for the same text.
        var failed = Assert.Throws<SimpleMathExpressionException>(() => new SimpleMathExpression("min(2)", EParseOptions.NONE).Evaluate(null));
        Assert.Equal("Failed to evaluate expression: min(2)", failed.Message);

        var unexpected = Assert.Throws<SimpleMathExpressionException>(() => EvaluateForX("y + 1", 2f));
        Assert.Equal("Unexpected variable: y", unexpected.Message);
    }

    [Fact]
    public void NumbersReadTheDecimalPointInAnyCulture()
    {
        // In German number format the point groups digits, so a culture-bound parse would read 1.5
        // as 15 and the first result would be 30.
        using var culture = new GermanCulture();
        Assert.Equal(3f, SimpleMathExpression.Evaluate("1.5 * 2", EParseOptions.NONE, null));
        Assert.Equal(2.25f, EvaluateForX("1.5x", 1.5f), 5);
    }

    [Fact]
    public void AHandlerCallsTheCallersOwnFunctions()
    {
        bool Add(string name, IValueStack stack)
        {
            // PopValues fills an array owned by the caller. Returning false without pushing leaves
            // the name unhandled, which ends in an exception.
            var operands = new float[2];
            if (name != "add" || !stack.PopValues(2, operands))
            {
                return false;
            }

            stack.PushValues(new[] { operands[0] + operands[1] });
            return true;
        }

        Assert.Equal(5f, SimpleMathExpression.Evaluate("add(2, 3)", EParseOptions.NONE, Add));
    }

    [Fact]
    public void TheValueStackGrowsWhenAHandlerPushesMoreThanItPops()
    {
        // Two tokens size the stack for two values; "v" alone pushes three, and "sum3" folds them into one.
        float value = SimpleMathExpression.Evaluate("sum3(v)", EParseOptions.NONE, (name, stack) =>
        {
            if (name == "v")
            {
                stack.PushValues(new[] { 2f, 3f, 4f });
                return true;
            }

            // The three values left by "v" are popped together, and 2 + 3 + 4 gives the expected
            // 9.
            var three = new float[3];
            if (name == "sum3" && stack.PopValues(3, three))
            {
                stack.PushValues(new[] { three[0] + three[1] + three[2] });
                return true;
            }

            return false;
        });

        Assert.Equal(9f, value);
    }

    [Fact]
    public void PoppingMoreThanTheStackOrTheArrayHoldsPopsNothing()
    {
        // Room for one value, then three pushed, so the stack has to grow before the pops are
        // tried.
        var stack = new ValueStack(1);
        stack.PushValues(new[] { 1f, 2f, 3f });
        Assert.False(stack.PopValues(4, new float[4]));
        Assert.False(stack.PopValues(2, new float[1]));
        var two = new float[2];
        // Both refused pops must have left all three values in place. The top two then come out in
        // the order they were pushed, 2 before 3, and the 1 stays.
        Assert.True(stack.PopValues(2, two));
        Assert.Equal(new[] { 2f, 3f }, two);
        Assert.Equal(1, stack.Count);
    }

    [Fact]
    public void ACompiledExpressionEvaluatesAgainAndAgain()
    {
        // One parsed instance serves both calls, so anything left over from x = 2 would spoil the
        // second result, 2 + 3 = 5.
        var expression = new SimpleMathExpression("2x^2 + 3x", EParseOptions.ALGEBRA);
        Assert.Equal(14f, expression.EvaluateForX(2f));
        Assert.Equal(5f, expression.EvaluateForX(1f));
        // An instance built without a text fails quietly with false and 0.
        Assert.False(new SimpleMathExpression().TryEvaluate(null, out float result));
        Assert.Equal(0f, result);
    }

    [Fact]
    public void TokenizerReportsTokensInTextOrder()
    {
        var tokens = new List<string>();
        // Each callback writes a line, so the list shows both the kind and the order of the
        // tokens. A sign is reported with -1 and the binary plus with 0, and a function name
        // arrives with its opening parenthesis, not as a variable. The end index is 10 because the
        // three spaces of the 13-character text are not counted.
        bool parsed = ParseExpression(
            "-f(2, -x) + 1",
            (text, value) => tokens.Add("num " + text),
            (text, arity) => tokens.Add("op " + text + " " + arity),
            name => tokens.Add("open " + (name ?? "(")),
            () => tokens.Add("close"),
            name => tokens.Add("var " + name),
            () => tokens.Add("sep"),
            index => tokens.Add("end " + index),
            EParseOptions.NONE);

        Assert.True(parsed);
        Assert.Equal(
            new[] { "op - -1", "open f", "num 2", "sep", "op - -1", "var x", "close", "op + 0", "num 1", "end 10" },
            tokens);
    }

    /// <summary>
    /// Accepts any name and pushes one value, so the table rows can contain names without a handler
    /// of their own.
    /// </summary>
    private static bool ZeroForEveryName(string name, IValueStack stack)
    {
        stack.PushValues(new[] { 0f });
        return true;
    }
}
