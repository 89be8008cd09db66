namespace Dicewyn.Protocol.Backend;

/// <summary>The body of every failed request.</summary>
public sealed record ErrorMessage(string Code, string Message, string Details);
