using Platform;

namespace Game;

/// <summary>Marks a hose's body container, so that each hose body can find the hose it belongs to from its root.</summary>
public sealed class LinkFlexitube : Component
{
    public FlexiTube? _flexiTube;
}
