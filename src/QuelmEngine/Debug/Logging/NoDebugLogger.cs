namespace QuelmEngine;

/// <summary>The engine log's three calls, doing nothing: point code at it to silence its log lines.</summary>
public static class NoDebugLogger
{
    public static void Log(object? message)
    {
    }

    public static void Log(object? message, object? context)
    {
    }

    public static void LogWarning(object? message)
    {
    }

    public static void LogWarning(object? message, object? context)
    {
    }

    public static void LogError(object? message)
    {
    }

    public static void LogError(object? message, object? context)
    {
    }
}
