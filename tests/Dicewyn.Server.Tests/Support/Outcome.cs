using Dicewyn.Game.Platform;

namespace Dicewyn.Server.Tests.Support;

/// <summary>What a callback request ended with: its result or its error.</summary>
public sealed record Outcome<T>(T? Value, BackendError? Error)
{
    public T Ok => Error is null ? Value! : throw new InvalidOperationException($"Expected success, got {Error.GenerateErrorReport()}");

    public BackendError Failed => Error ?? throw new InvalidOperationException($"Expected an error, got {Value}");
}
