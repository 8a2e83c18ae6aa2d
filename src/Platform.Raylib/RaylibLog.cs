using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Sends raylib's trace log into ours: warnings and errors at their level, the chatter at debug level.</summary>
internal static unsafe class RaylibLog
{
    private const string Prefix = "[raylib] ";

    /// <summary>The first warning or error since <see cref="Install"/>: what a failed start reports.</summary>
    public static string? FirstProblem { get; private set; }

    /// <summary>Goes in before the window opens, so its start-up lines are caught too.</summary>
    public static void Install()
    {
        FirstProblem = null;
        SetTraceLogLevel(TraceLogLevel.Info);
        SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            var traceLevel = (TraceLogLevel)level;
            bool chatter = traceLevel < TraceLogLevel.Warning;
            if (chatter && !Log.DebugEnabled)
            {
                return;
            }

            string message = Prefix + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (!chatter)
            {
                FirstProblem ??= message;
            }

            if (chatter)
            {
                Log.Debug(message);
            }
            else if (traceLevel == TraceLogLevel.Warning)
            {
                Log.Warning(message);
            }
            else
            {
                Log.Error(message);
            }
        }
        catch (Exception exception)
        {
            Console.Error.WriteLine(Prefix + "log callback failed: " + exception.Message);
        }
    }
}
