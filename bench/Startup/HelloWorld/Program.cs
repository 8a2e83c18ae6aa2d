// Prints one line and exits, giving StartupRun its headless baseline.
Console.WriteLine("hello");
