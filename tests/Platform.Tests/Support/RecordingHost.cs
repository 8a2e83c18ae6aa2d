namespace Platform.Tests.Support;

/// <summary>
/// A window stand-in: it reports minimise, focus and close requests at the next poll, as a backend would, and notes
/// its poll and render steps in the journal.
/// </summary>
public sealed class RecordingHost : IFrameHost
{
    private bool _minimised;
    private bool _focused = true;
    private bool _closeRequested;

    public bool NotePolls { get; init; }

    public void Minimise(bool minimised) => _minimised = minimised;

    public void Focus(bool focused) => _focused = focused;

    /// <summary>The window's close button.</summary>
    public void Close() => _closeRequested = true;

    public void Poll(World world)
    {
        if (NotePolls)
        {
            Journal.Add("poll");
        }

        world.Lifecycle.ReportWindow(_minimised, _focused);
        if (_closeRequested)
        {
            world.Lifecycle.RequestQuit();
        }
    }

    public void Render(World world, Action guiPass)
    {
        if (NotePolls)
        {
            Journal.Add("render");
        }

        guiPass();
    }
}
