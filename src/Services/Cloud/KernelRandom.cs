using System.Security.Cryptography;

namespace Skyramp.Services.Cloud;

/// <summary>Secret random bytes. On Linux they come straight from the kernel's generator: the runtime's own
/// generator there goes through the TLS library, which would be loaded (about 4 MiB) for nothing else.</summary>
internal static class KernelRandom
{
    private const string Device = "/dev/urandom";

    public static byte[] GetBytes(int count)
    {
        var bytes = new byte[count];
        if (OperatingSystem.IsLinux() && TryRead(bytes)) return bytes;
        RandomNumberGenerator.Fill(bytes);
        return bytes;
    }

    private static bool TryRead(byte[] bytes)
    {
        try
        {
            using var device = new FileStream(Device, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            device.ReadExactly(bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
