using static QuelmEngine.SimpleMathParser;

namespace QuelmEngine;

/// <summary>
/// An infix arithmetic expression compiled once to reverse Polish notation and evaluated as often as wanted. Names
/// it does not know (variables, the caller's own functions) go to a handler that works on the value stack.
/// </summary>
public sealed class SimpleMathExpression
{
    public const string LOG_TAG = "[SimpleMathExpression] ";

    /// <summary>The precedence of an open bracket or a function name on the operator stack.</summary>
    public const int OPERATOR_PRECEDENCE_OPEN_BRACKET = 10;

    private static readonly Operator[] _sOperators =
    {
        new("+", 1, true),
        new("-", 1, true),
        new("*", 2, true),
        new("/", 2, true),
        new("^", 3, false),
        new("~", 4, false),
    };

    private readonly string _expr = "";
    private readonly EParseOptions _parseOptions;
    private readonly List<RpnToken>? _rpnTokens;
    private string? _cachedOpStr;
    private Operator? _cachedOp;

    /// <summary>Handles one named token by popping its arguments and pushing its results; false when it does not know the name.</summary>
    public delegate bool DNamedTokenHandler(string name, IValueStack valueStack);

    /// <summary>A token callback for callers that feed tokens themselves; the evaluator does not use it.</summary>
    public delegate void DGetNextToken(string token);

    /// <exception cref="SimpleMathExpressionException">The text does not parse.</exception>
    public SimpleMathExpression(string expr, EParseOptions parseOptions)
    {
        _expr = expr;
        _parseOptions = parseOptions;
        _rpnTokens = new List<RpnToken>();
        CreateRpn();
    }

    /// <summary>No compiled expression: evaluating fails like an empty one.</summary>
    public SimpleMathExpression()
    {
    }

    public interface IValueStack
    {
        /// <summary>Pushes the values in array order.</summary>
        void PushValues(float[] values);

        /// <summary>
        /// Pops popCount values into the array, the top of the stack last; false, popping nothing, when the stack or
        /// the array holds fewer.
        /// </summary>
        bool PopValues(int popCount, float[] values);
    }

    public readonly struct RpnToken
    {
        public readonly string _str;
        public readonly float? _value;

        public RpnToken(string str, float? value)
        {
            _str = str;
            _value = value;
        }
    }

    public sealed class Operator
    {
        public readonly string _str;
        public readonly int _prec;
        public readonly bool _left;

        public Operator(string str, int prec, bool left)
        {
            _str = str;
            _prec = prec;
            _left = left;
        }
    }

    /// <summary>A float stack that grows when a handler pushes more than it pops.</summary>
    public sealed class ValueStack : IValueStack
    {
        private float[] _values;
        private int _count;

        public ValueStack(int capacity)
        {
            _values = new float[Math.Max(capacity, 1)];
        }

        public int Count => _count;

        public void PushValues(float[] values)
        {
            foreach (float value in values)
            {
                Push(value);
            }
        }

        public bool PopValues(int popCount, float[] values)
        {
            if (_count < popCount || values.Length < popCount)
            {
                return false;
            }

            _count -= popCount;
            Array.Copy(_values, _count, values, 0, popCount);
            return true;
        }

        internal void Push(float value)
        {
            if (_count == _values.Length)
            {
                Array.Resize(ref _values, _values.Length * 2);
            }

            _values[_count++] = value;
        }

        internal float Peek() => _values[_count - 1];
    }

    /// <summary>False with result 0 when an operator is short of operands or more than one value is left.</summary>
    /// <exception cref="SimpleMathExpressionException">A named token that the handler refuses (or no handler).</exception>
    public bool TryEvaluate(DNamedTokenHandler? namedTokenHandler, out float result) => EvaluateRpn(namedTokenHandler, out result);

    /// <exception cref="SimpleMathExpressionException">The evaluation fails, or a named token is refused.</exception>
    public float Evaluate(DNamedTokenHandler? namedTokenHandler)
    {
        if (!EvaluateRpn(namedTokenHandler, out float result))
        {
            throw new SimpleMathExpressionException("Failed to evaluate expression: " + _expr);
        }

        return result;
    }

    /// <summary>Evaluates with x (or X) as the one variable.</summary>
    /// <exception cref="SimpleMathExpressionException">Another name, or a failed evaluation.</exception>
    public float EvaluateForX(float x)
    {
        float[] pushed = { x };
        return Evaluate((name, stack) =>
        {
            if (name is not ("x" or "X"))
            {
                throw new SimpleMathExpressionException("Unexpected variable: " + name);
            }

            stack.PushValues(pushed);
            return true;
        });
    }

    /// <summary>Compiles and evaluates; a text that does not parse throws rather than returning false.</summary>
    /// <exception cref="SimpleMathExpressionException">The text does not parse, or a named token is refused.</exception>
    public static bool TryEvaluate(string expr, EParseOptions parseOptions, DNamedTokenHandler? namedTokenHandler, out float result) =>
        new SimpleMathExpression(expr, parseOptions).TryEvaluate(namedTokenHandler, out result);

    /// <exception cref="SimpleMathExpressionException">The text does not parse, the evaluation fails, or a named token is refused.</exception>
    public static float Evaluate(string expr, EParseOptions parseOptions, DNamedTokenHandler? namedTokenHandler) =>
        new SimpleMathExpression(expr, parseOptions).Evaluate(namedTokenHandler);

    /// <summary>Compiles with algebra conventions (2x is 2 * x) and evaluates for x.</summary>
    /// <exception cref="SimpleMathExpressionException">See the instance form.</exception>
    public static float EvaluateForX(string expr, float x) => new SimpleMathExpression(expr, EParseOptions.ALGEBRA).EvaluateForX(x);

    // Shunting-yard over the tokenizer's callbacks.
    private void CreateRpn()
    {
        var stack = new Stack<Operator>();
        bool failed = false;

        void OnNumber(string text, float value) => _rpnTokens!.Add(new RpnToken(text, value));

        void OnVariable(string name) => _rpnTokens!.Add(new RpnToken(name, null));

        void OnOperator(string text, int arity)
        {
            if (arity == -1)
            {
                stack.Push(FindOperator("~")!);
                return;
            }

            Operator? op = FindOperator(text);
            if (op is null)
            {
                failed = true;
                return;
            }

            while (stack.Count > 0 && stack.Peek()._prec != OPERATOR_PRECEDENCE_OPEN_BRACKET
                && (stack.Peek()._prec > op._prec || (stack.Peek()._prec == op._prec && stack.Peek()._left)))
            {
                Append(stack.Pop());
            }

            stack.Push(op);
        }

        void OnOpen(string? functionName) => stack.Push(new Operator(functionName ?? "(", OPERATOR_PRECEDENCE_OPEN_BRACKET, false));

        void OnClose()
        {
            while (stack.Count > 0 && stack.Peek()._prec != OPERATOR_PRECEDENCE_OPEN_BRACKET)
            {
                Append(stack.Pop());
            }

            if (stack.Count == 0)
            {
                failed = true;
                return;
            }

            Operator open = stack.Pop();
            if (open._str != "(")
            {
                Append(open);
            }
        }

        void OnSeparator()
        {
            while (stack.Count > 0 && stack.Peek()._prec != OPERATOR_PRECEDENCE_OPEN_BRACKET)
            {
                Append(stack.Pop());
            }
        }

        bool parsed = ParseExpression(_expr, OnNumber, OnOperator, OnOpen, OnClose, OnVariable, OnSeparator, null, _parseOptions);
        if (!parsed || failed)
        {
            throw new SimpleMathExpressionException("Failed to parse expression: " + _expr);
        }

        // Leftover brackets and function names go on too: "sin(2" is sin 2, a stray "(" reaches the handler.
        while (stack.Count > 0)
        {
            Append(stack.Pop());
        }
    }

    private void Append(Operator op) => _rpnTokens!.Add(new RpnToken(op._str, null));

    private bool EvaluateRpn(DNamedTokenHandler? namedTokenHandler, out float result)
    {
        result = 0f;
        if (_rpnTokens is null)
        {
            return false;
        }

        var stack = new ValueStack(_rpnTokens.Count);
        var operands = new float[2];
        foreach (RpnToken token in _rpnTokens)
        {
            if (token._value is { } number)
            {
                stack.Push(number);
                continue;
            }

            switch (token._str)
            {
                case "+" or "-" or "*" or "/" or "^" or "min" or "max" or "atan2":
                    if (!stack.PopValues(2, operands))
                    {
                        return false;
                    }

                    stack.Push(Binary(token._str, operands[0], operands[1]));
                    break;
                case "~" or "abs" or "sign" or "sqrt" or "sin" or "cos" or "tan" or "asin" or "acos" or "atan" or "int":
                    if (!stack.PopValues(1, operands))
                    {
                        return false;
                    }

                    stack.Push(Unary(token._str, operands[0]));
                    break;
                default:
                    if (namedTokenHandler is null || !namedTokenHandler(token._str, stack))
                    {
                        throw new SimpleMathExpressionException("Unhandled token: " + token._str);
                    }

                    break;
            }
        }

        if (stack.Count != 1)
        {
            return false;
        }

        result = stack.Peek();
        return true;
    }

    private static float Binary(string op, float a, float b) => op switch
    {
        "+" => a + b,
        "-" => a - b,
        "*" => a * b,
        "/" => a / b,
        "^" => MathF.Pow(a, b),
        "min" => MathF.Min(a, b),
        "max" => MathF.Max(a, b),
        _ => MathF.Atan2(a, b),
    };

    private static float Unary(string op, float v) => op switch
    {
        "~" => -v,
        "abs" => MathF.Abs(v),
        "sign" => v >= 0f ? 1f : -1f,
        "sqrt" => MathF.Sqrt(v),
        "sin" => MathF.Sin(v),
        "cos" => MathF.Cos(v),
        "tan" => MathF.Tan(v),
        "asin" => MathF.Asin(v),
        "acos" => MathF.Acos(v),
        "atan" => MathF.Atan(v),
        // Through a 32-bit integer: truncates towards zero, saturates, and NaN gives 0.
        _ => (int)v,
    };

    private Operator? FindOperator(string opStr)
    {
        if (opStr == _cachedOpStr)
        {
            return _cachedOp;
        }

        foreach (Operator op in _sOperators)
        {
            if (op._str == opStr)
            {
                _cachedOpStr = opStr;
                _cachedOp = op;
                return op;
            }
        }

        return null;
    }
}
