using System.Buffers;
using System.IO.Pipelines;
using System.Runtime.CompilerServices;
using Dicewyn.Server.Hosting;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// A connection's two pipes as the one stream a WebSocket runs on. Reads and writes go straight to the
/// pipes and finish without allocating when data or room is already there, which keeps the relay of a
/// busy server from feeding the collector on every message. It also notes when bytes last came in, control
/// frames among them: a WebSocket answers a client's ping itself, so only the stream sees that the client is there.
/// </summary>
internal sealed class DuplexPipeStream(IDuplexPipe pipe, TimeProvider clock) : Stream
{
    private readonly PipeReader reader = pipe.Input;
    private readonly PipeWriter writer = pipe.Output;
    private long lastRead = clock.NowMilliseconds();

    /// <summary>When bytes last arrived, in milliseconds on the server's clock.</summary>
    public long LastRead => Volatile.Read(ref lastRead);

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        reader.TryRead(out var result) ? new ValueTask<int>(Take(result, buffer.Span)) : ReadWhenReadyAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var flush = writer.WriteAsync(buffer, cancellationToken);
        if (!flush.IsCompletedSuccessfully)
        {
            return WhenFlushedAsync(flush);
        }

        ThrowIfCanceled(flush.Result.IsCanceled);
        return default;
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    // Every write above already flushed.
    public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public override void Flush() => throw new NotSupportedException("Synchronous I/O is not used on sockets");

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException("Synchronous I/O is not used on sockets");

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("Synchronous I/O is not used on sockets");

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            reader.Complete();
            writer.Complete();
        }

        base.Dispose(disposing);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<int> ReadWhenReadyAsync(Memory<byte> buffer, CancellationToken cancellationToken)
    {
        var result = await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
        return Take(result, buffer.Span);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask WhenFlushedAsync(ValueTask<FlushResult> flush)
    {
        var result = await flush.ConfigureAwait(false);
        ThrowIfCanceled(result.IsCanceled);
    }

    /// <summary>Copies what fits and consumes only that; an empty destination waits for data and consumes nothing.</summary>
    private int Take(ReadResult result, Span<byte> destination)
    {
        ThrowIfCanceled(result.IsCanceled);
        var data = result.Buffer;
        if (!data.IsEmpty)
        {
            Volatile.Write(ref lastRead, clock.NowMilliseconds());
        }

        if (data.IsEmpty || destination.IsEmpty)
        {
            // Nothing consumed; the end of the stream shows as 0 with the pipe completed.
            reader.AdvanceTo(data.Start, result.IsCompleted ? data.End : data.Start);
            return 0;
        }

        var count = (int)Math.Min(data.Length, destination.Length);
        var taken = data.Slice(0, count);
        taken.CopyTo(destination);
        reader.AdvanceTo(taken.End);
        return count;
    }

    private static void ThrowIfCanceled(bool canceled)
    {
        if (canceled)
        {
            throw new OperationCanceledException("The connection's pipe was canceled");
        }
    }
}
