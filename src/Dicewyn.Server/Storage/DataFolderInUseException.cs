namespace Dicewyn.Server.Storage;

/// <summary>
/// Another server holds the data folder. An I/O failure like a port that is taken, so a launcher that
/// starts a server only when none answers treats both alike and uses the one that is there.
/// </summary>
public sealed class DataFolderInUseException(string message) : IOException(message);
