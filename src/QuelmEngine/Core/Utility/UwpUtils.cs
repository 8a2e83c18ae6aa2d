/// <summary>Device kinds of a store platform this game does not ship on: both are always false here.</summary>
public static class UwpUtils
{
    public static bool _pIsDeviceMobile => false;

    public static bool _pIsDeviceDesktop => false;
}
