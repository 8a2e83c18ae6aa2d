using System.Text;

namespace Platform.Animation;

/// <summary>
/// Parameter and state ids: 32-bit FNV-1a of the name's UTF-8 bytes. Stable across runs and machines, unlike the
/// runtime's string hash, which is randomised per process.
/// </summary>
public static class ParameterHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static int Of(string name)
    {
        uint hash = OffsetBasis;
        Span<byte> buffer = stackalloc byte[256];
        int count = Encoding.UTF8.GetMaxByteCount(name.Length) <= buffer.Length
            ? Encoding.UTF8.GetBytes(name, buffer)
            : -1;
        ReadOnlySpan<byte> bytes = count >= 0 ? buffer[..count] : Encoding.UTF8.GetBytes(name);
        foreach (byte b in bytes)
        {
            hash ^= b;
            hash *= Prime;
        }

        return unchecked((int)hash);
    }
}
