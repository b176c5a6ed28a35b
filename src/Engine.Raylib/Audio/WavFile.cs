/*
 * Lays out a clip in one array, a 44-byte header and then the samples, which RaylibAudio copies to
 * native memory and streams music from.
 */
using System.Buffers.Binary;
using Caprivolt.Engine.Audio;

namespace Caprivolt.Engine.RaylibBackend.Audio;

/// <summary>A clip as the bytes of a mono 16-bit PCM WAV file.</summary>
internal static class WavFile
{
    public static byte[] Encode(SoundClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts only the bytes after this field, so the header's first 8 are left out: 100
        // samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        // Bytes per second at 2 bytes a sample: 22050 Hz gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        // Sample i starts at byte 44 + 2i; with no samples the result is the header alone.
        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], clip.Samples[i]);
        return b;
    }
}
