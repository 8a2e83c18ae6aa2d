/*
 * Logs from the test thread while a second thread keeps adding and removing sinks, and checks that
 * a sink registered throughout gets each message exactly once.
 */
using Platform.Diagnostics;

namespace Platform.Tests.Logging;

public class LogSinkTests
{
    private sealed class CountingSink : ILogSink
    {
        public int Count;

        public void Write(in LogEntry entry) => Count++;
    }

    [Fact]
    public void Sinks_added_and_removed_on_another_thread_never_disturb_the_messages_being_written()
    {
        new World().MakeCurrent();
        using CaptureLog steady = Log.Capture();
        using var stop = new CancellationTokenSource();
        // Written by the churn thread and read only after Join, so the two threads do not touch it
        // at the same time.
        int churned = 0;
        var churn = new Thread(() =>
        {
            var sinks = Enumerable.Range(0, 8).Select(_ => new CountingSink()).ToArray();
            while (!stop.IsCancellationRequested)
            {
                foreach (CountingSink sink in sinks)
                {
                    Log.AddSink(sink);
                }

                foreach (CountingSink sink in sinks)
                {
                    Log.RemoveSink(sink);
                }

                churned++;
            }
        });
        churn.Start();
        const int messages = 20_000;
        try
        {
            for (int i = 0; i < messages; i++)
            {
                // Debug entries are not expected in the capture: the total must be 20,000, not
                // 40,000.
                Log.Debug("ignored");
                Log.Info("tick");
            }
        }
        finally
        {
            // Stops the thread even if logging throws; otherwise its loop would go on changing the
            // sinks under later tests.
            stop.Cancel();
            churn.Join();
        }

        // Guards against a pass in which no sink was ever added or removed.
        Assert.True(churned > 0);
        Assert.Equal(messages, steady.Count(LogLevel.Message));
        Assert.Equal(messages, steady.Entries.Count);
    }
}
