using Platform;
using Platform.Effects;

namespace Game;

/// <summary>
/// An item in a chunk, outlined while the player stands in the chunk; interacting plays its effect when it has one. It
/// takes the outline of its own object, adding one when there is none.
/// </summary>
public class ChunkItem : Component
{
    public const string DEBUG_LOG_PREFIX = "[ChunkItem] ";

    public ParticleEffect? _interactPfx;
    public Outline? _outline;

    public void ToggleHighlight(bool isAcive)
    {
        if (_outline.IsAlive())
        {
            _outline!.Enabled = isAcive;
        }
    }

    public virtual void OnInteract()
    {
        if (_interactPfx.IsAlive())
        {
            _interactPfx!.Play();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _outline = Owner.GetOrAttach<Outline>();
        _outline.Mode = OutlineMode.VisibleOnly;
        ToggleHighlight(false);
    }
}
