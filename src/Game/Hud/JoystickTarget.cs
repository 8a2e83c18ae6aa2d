using Platform;

namespace Game;

/// <summary>Finds the player a joystick steers: the one it has while that lives, else the one tagged "Player".</summary>
internal static class JoystickTarget
{
    public static Player? Acquire(World world, Player? current) =>
        current.IsAlive() ? current : world.FindFirstWithTag(GlobalDefines.TAG_PLAYER)?.Get<Player>();
}
