namespace Platform.Device;

/// <summary>Hands a URL to the system's browser without waiting for it.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
