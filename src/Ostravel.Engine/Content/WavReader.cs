/*
 * Walks the chunks after the 12-byte RIFF header in one pass and returns a Sound from the first
 * data chunk. The fmt chunk must come earlier, since its channel count, rate and bit depth decide
 * how the data bytes are decoded. Other chunks are skipped by their size.
 */
using System.Buffers.Binary;

namespace Ostravel.Engine.Content;

/// <summary>Reads 8- and 16-bit PCM WAV files into mono samples.</summary>
public static class WavReader
{
    public static Sound Read(string name, byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException("not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
            if (size < 0 || pos + 8 + size > span.Length)
                throw new FormatException("a chunk runs past the end of the file");
            var body = span.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1)
                    throw new FormatException("only uncompressed PCM is supported");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // All three are still 0 if no fmt chunk has been read; refusing that here also
                // keeps frameBytes from being 0 in the division below.
                if (channels <= 0 || rate <= 0 || bits is not (8 or 16))
                    throw new FormatException("the data chunk comes before a usable fmt chunk (8- or 16-bit PCM)");
                int frameBytes = channels * bits / 8;
                // Bytes after the last whole frame are dropped: 10 bytes of 16-bit stereo (4 per
                // frame) give 2 samples.
                var samples = new float[size / frameBytes];
                for (int i = 0; i < samples.Length; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int at = i * frameBytes + c * bits / 8;
                        // 8-bit samples are unsigned with silence at 128, so 0 gives -1 and 255
                        // about 0.992; 16-bit ones are signed.
                        sum += bits == 8 ? (body[at] - 128) / 128f : BinaryPrimitives.ReadInt16LittleEndian(body[at..]) / 32768f;
                    }
                    samples[i] = sum / channels;
                }
                return new Sound(name, rate, samples);
            }
            // Chunks start on even offsets and size leaves out the pad byte: a size of 5 advances
            // 14.
            pos += 8 + size + (size & 1);
        }
        throw new FormatException("no data chunk");
    }
}
