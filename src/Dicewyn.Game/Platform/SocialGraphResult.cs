using System.Text.Json;

namespace Dicewyn.Game.Platform;

/// <summary>The answer to a graph request: the raw JSON text and its parsed root, or the error text.</summary>
public sealed record SocialGraphResult(string? Error, string RawResult, JsonElement? Result);
