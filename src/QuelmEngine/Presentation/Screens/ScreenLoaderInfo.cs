namespace QuelmEngine;

/// <summary>One screen template for the loader, and whether it is the screen to show once loading ends.</summary>
public sealed class ScreenLoaderInfo(ScreenBase? screen)
{
    public ScreenBase? screenBase = screen;

    public bool immediatelyShowOnLoad;
}
