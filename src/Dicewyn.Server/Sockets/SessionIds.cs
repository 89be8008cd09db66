using System.Security.Cryptography;

namespace Dicewyn.Server.Sockets;

/// <summary>Random 64-bit ids, unique across the cluster without coordination.</summary>
internal static class SessionIds
{
    public static long Next()
    {
        Span<byte> bytes = stackalloc byte[8];
        long id;
        do
        {
            RandomNumberGenerator.Fill(bytes);
            id = BitConverter.ToInt64(bytes) & long.MaxValue;
        }
        while (id == 0);

        return id;
    }
}
