using System.Buffers;

namespace Qim;

/// <summary>
/// A file stream over a stream-scrambled bundle: every stored byte is the bundle's byte XOR <see cref="KEY"/>, with no
/// header, so reads unscramble in place and seeking works as on the plain file.
/// </summary>
public sealed class BundleStream : FileStream
{
    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share) : base(path, mode, access, share) { }

    public BundleStream(string path, FileMode mode) : base(path, mode) { }

    /// <summary>The scramble key; a build setting that must equal the content builder's.</summary>
    public static byte KEY => StartupBuild.ScrambleKey;

    public override int Read(byte[] array, int offset, int count)
    {
        var n = base.Read(array, offset, count);
        Unscramble(array.AsSpan(offset, n));
        return n;
    }

    // Every other read goes through the one above: a derived file stream may route the base class's span, byte and
    // async reads back into Read(byte[], int, int), and unscrambling twice would hand back scrambled bytes.
    public override int Read(Span<byte> buffer)
    {
        var rented = ArrayPool<byte>.Shared.Rent(buffer.Length);
        try
        {
            var n = Read(rented, 0, buffer.Length);
            rented.AsSpan(0, n).CopyTo(buffer);
            return n;
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    public override int ReadByte()
    {
        var one = new byte[1];
        return Read(one, 0, 1) == 0 ? -1 : one[0];
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(Read(buffer, offset, count));
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return ValueTask.FromResult(Read(buffer.Span));
    }

    public override IAsyncResult BeginRead(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(ReadAsync(buffer, offset, count, CancellationToken.None), callback, state);

    public override int EndRead(IAsyncResult asyncResult) => TaskToAsyncResult.End<int>(asyncResult);

    // The file stream copies straight from the file, past the reads above.
    public override void CopyTo(Stream destination, int bufferSize)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferSize);
        var buffer = ArrayPool<byte>.Shared.Rent(bufferSize);
        try
        {
            int n;
            while ((n = Read(buffer, 0, bufferSize)) > 0) destination.Write(buffer, 0, n);
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bufferSize);
        var buffer = ArrayPool<byte>.Shared.Rent(bufferSize);
        try
        {
            int n;
            while ((n = Read(buffer, 0, bufferSize)) > 0) await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    private static void Unscramble(Span<byte> bytes)
    {
        var key = KEY;
        for (var i = 0; i < bytes.Length; i++) bytes[i] ^= key;
    }
}
