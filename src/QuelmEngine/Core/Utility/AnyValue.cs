namespace QuelmEngine;

/// <summary>The concrete variant value.</summary>
public sealed class AnyValue : AnyValueBase<AnyValue>
{
}
