/*
 * Holds the backend API's limits as compile-time constants; AddBackend hands the body limit to
 * Kestrel.
 */
namespace Dicewyn.Server.Hosting;

/// <summary>Size limits of the backend API.</summary>
public static class BackendLimits
{
    public const int MaxBodyBytes = 64 * 1024;
    public const int MaxKeysPerWrite = 64;
    public const int MaxKeyLength = 64;
    /// <summary>
    /// 64 values of this size would make 640 KiB, so the body limit is reached first.
    /// </summary>
    public const int MaxValueBytes = 10 * 1024;
    public const int MaxKeysPerRecord = 300;
    public const int MaxDisplayNameLength = 64;
    public const int MaxCustomIdLength = 100;
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    public const int MaxEmailLength = 254;
}
