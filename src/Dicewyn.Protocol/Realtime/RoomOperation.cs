namespace Dicewyn.Protocol.Realtime;

/// <summary>The request a failure answers.</summary>
public enum RoomOperation
{
    JoinRandom,
    Create,
    Join,
    Find,
    Watch,
}
