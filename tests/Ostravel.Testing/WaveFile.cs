namespace Ostravel.Testing;

/// <summary>Writes interleaved stereo frames from −1 to 1 as a 16-bit PCM WAV file, to listen to what a test rendered.</summary>
public static class WaveFile
{
    public static void Write(string path, ReadOnlySpan<float> stereo, int sampleRate)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        int bytes = stereo.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(sampleRate);
        w.Write(sampleRate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var v in stereo)
            w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue));
    }
}
