/*
 * Reads an HTTP body into memory, undoing its compression, and returns either the bytes or a text
 * saying why not. ReadBounded stacks one decompressor per declared encoding on top of a
 * CountedStream, then pulls from the outermost stream. CountedStream limits what arrives by
 * throwing, while the read loop limits what comes out. Oversized, undecodable or unknown-encoding
 * bodies come back as a null Body with a Problem; cancellation and connection failures reach the
 * caller as exceptions.
 */
using System.IO.Compression;

namespace Ostravel.Engine.Platform;

// Reads a reply body under a bound that holds twice: for the bytes as they arrive and for what they
// decode to, so that neither an endless reply nor a small compressed one that expands without end
// gets further than the bound into memory.
internal static class ReplyDecoder
{
    public const string AcceptEncoding = "gzip, deflate, br";

    private const int ChunkBytes = 16 * 1024;

    public static async Task<(byte[]? Body, string Problem)> ReadBounded(HttpContent content, int maxBodyBytes, CancellationToken cancel)
    {
        var tooLarge = $"Reply body larger than {maxBodyBytes} bytes; not read further";
        // An early refusal before anything is read here. A reply that declares no length gives
        // null, which compares false, and is left to the counting below.
        if (content.Headers.ContentLength > maxBodyBytes)
        {
            return (null, tooLarge);
        }

        await using var raw = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var arrived = new CountedStream(raw, maxBodyBytes);
        Stream decoded = arrived;
        // Encodings are listed in the order they were applied, so they are undone from the last.
        // For "gzip, br" the Brotli layer reads the raw bytes and the gzip layer reads its output.
        var encodings = content.Headers.ContentEncoding.Reverse().ToArray();
        foreach (var encoding in encodings)
        {
            switch (encoding.Trim().ToLowerInvariant())
            {
                case "gzip" or "x-gzip":
                    decoded = new GZipStream(decoded, CompressionMode.Decompress);
                    break;
                case "deflate":
                    // In HTTP, "deflate" means deflate data in a zlib wrapper, hence ZLibStream
                    // rather than DeflateStream.
                    decoded = new ZLibStream(decoded, CompressionMode.Decompress);
                    break;
                case "br":
                    decoded = new BrotliStream(decoded, CompressionMode.Decompress);
                    break;
                case "identity" or "":
                    break;
                default:
                    return (null, $"Reply body is encoded as \"{LogText.Excerpt(encoding, 40)}\", which this client does not read");
            }
        }

        // Disposing the outermost layer disposes the decompressors beneath it; the raw stream has
        // its own using above.
        await using var _ = decoded;
        // The extra byte keeps the buffer from being empty when the bound is 0, since a
        // zero-length read would look like the end of the body. The long constant stops
        // int.MaxValue + 1 from overflowing.
        var buffer = new byte[Math.Min(maxBodyBytes + 1L, ChunkBytes)];
        using var body = new MemoryStream();
        try
        {
            int read;
            while ((read = await decoded.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                // Checked before writing, so body never holds more than the bound; a reply of
                // exactly that size is accepted.
                if (body.Length + read > maxBodyBytes)
                {
                    return (null, encodings.Length > 0 ? $"Reply body larger than {maxBodyBytes} bytes once decoded; not read further" : tooLarge);
                }

                body.Write(buffer, 0, read);
            }
        }
        catch (ArrivedTooMuchException)
        {
            return (null, tooLarge);
        }
        catch (InvalidDataException e)
        {
            return (null, $"Reply body could not be decoded ({string.Join(", ", content.Headers.ContentEncoding)}): {e.Message}");
        }

        // An empty reply gives an empty array, not null, so null Body marks failure alone.
        return (body.ToArray(), "");
    }

    private sealed class ArrivedTooMuchException : Exception;

    // Counts the bytes read through it and stops the read once they pass the bound; a decoder reads
    // the raw body only through this, so even one that turns endless input into nothing stops.
    private sealed class CountedStream(Stream inner, long bound) : Stream
    {
        public long Count { get; private set; }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => Count;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            return Counted(inner.Read(buffer, offset, count));
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            return Counted(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));
        }

        /// <summary>
        /// Goes through the Memory overload, so the bytes are counted there once.
        /// </summary>
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        /// <summary>
        /// With a bound of 100, a total of 100 passes and 101 throws, even if the decompressor has
        /// produced no output yet.
        /// </summary>
        private int Counted(int n)
        {
            Count += n;
            return Count > bound ? throw new ArrivedTooMuchException() : n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
