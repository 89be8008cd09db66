namespace Dicewyn.Protocol.Chat;

/// <summary>The first message on a chat connection: custom authentication and the version text.</summary>
public sealed record ChatAuthenticateRequest(string UserId, string Username, string Token, string Version) : ChatRequest
{
    public override string ToString() => $"ChatAuthenticateRequest {{ UserId = {UserId}, Username = {Username}, Version = {Version} }}";
}
