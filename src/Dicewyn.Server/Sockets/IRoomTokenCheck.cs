namespace Dicewyn.Server.Sockets;

/// <summary>Checks a room token issued by the backend and names the user it was issued to.</summary>
public interface IRoomTokenCheck
{
    bool TryValidate(string token, out string userId);
}
