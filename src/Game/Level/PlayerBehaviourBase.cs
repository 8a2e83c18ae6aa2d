using Platform.Resources;

namespace Game;

/// <summary>A behaviour a chunk can lend the player, as a settings asset; this game's does nothing beyond keeping the player.</summary>
public class PlayerBehaviourBase : DataAsset
{
    public const string DEBUG_LOG_PREFIX = "[PlayerBehaviour] ";

    public Player? _player;

    public virtual void Initialise(Player player) => _player = player;

    public virtual void Update()
    {
    }

    public virtual void Finish()
    {
    }
}
