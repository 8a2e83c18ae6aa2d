using System.Reflection;

/// <summary>
/// Marks a text field whose allowed values come from a public static function returning a text array. A function
/// that is missing or has the wrong shape fails when the attribute is made, since that is a programming error.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StringSetAttribute : Attribute
{
    public const string LOG_TAG = "[StringSetAttribute] ";

    private readonly MethodInfo? _getStringSetMethodInfo;

    /// <exception cref="ArgumentException">The function is not a public static parameterless function returning string[].</exception>
    public StringSetAttribute(Type getStringSetMethodClass, string getStringSetMethodName)
    {
        _getStringSetMethodInfo = getStringSetMethodClass.GetMethod(getStringSetMethodName, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance, Type.EmptyTypes);
        if (!IsValidGetStringSetMethod(_getStringSetMethodInfo))
        {
            throw new ArgumentException(LOG_TAG + "Invalid getStringSetMethod '" + getStringSetMethodName + "' in type '" + getStringSetMethodClass + "'");
        }
    }

    public string[]? _pStringSet => _getStringSetMethodInfo?.Invoke(null, null) as string[];

    public static bool IsValidGetStringSetMethod(MethodInfo? methodInfo) =>
        methodInfo is { IsStatic: true } && methodInfo.GetParameters().Length == 0 && methodInfo.ReturnType == typeof(string[]);
}
