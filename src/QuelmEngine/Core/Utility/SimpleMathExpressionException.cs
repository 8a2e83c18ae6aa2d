namespace QuelmEngine;

/// <summary>A malformed expression, a failed evaluation, or a name that no handler knows.</summary>
public sealed class SimpleMathExpressionException : Exception
{
    public SimpleMathExpressionException(string message) : base(message)
    {
    }
}
