namespace Dicewyn.Protocol.Realtime;

/// <summary>The first message on a connection: custom authentication and the version text.</summary>
public sealed record AuthenticateRequest(string UserId, string Username, string Token, string Version) : RealtimeRequest
{
    public override string ToString() => $"AuthenticateRequest {{ UserId = {UserId}, Username = {Username}, Version = {Version} }}";
}
