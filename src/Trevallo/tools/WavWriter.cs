/*
 * Builds a 16-bit mono WAV in memory and saves it in one call. Write lays down a 44-byte header
 * and then the samples, and ExportAll runs it over the clips from GameSounds.CreateAll.
 */
using System.Buffers.Binary;
using Trevallo.Art;
using Trevallo.Engine.Audio;

namespace Trevallo.Tools;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file, for listening to and checking the synthesized sounds.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip)
    {
        // Two bytes per sample; an empty clip gives 0 and so a file of just the header.
        var data = clip.Samples.Length * 2;
        var bytes = new byte[44 + data];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36: 100 samples give 200
        // data bytes and 236 here.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        // Bytes per second: one channel of two bytes, so a rate of 22050 gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], data);
        for (var i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], clip.Samples[i]);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Writes every synthesized sound as NAME.wav into a folder; returns the files.</summary>
    public static IReadOnlyList<string> ExportAll(string folder)
    {
        // Does nothing if the folder exists; files of the same name in it are overwritten.
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var (name, clip) in GameSounds.CreateAll())
        {
            var path = Path.Combine(folder, name + ".wav");
            Write(path, clip);
            files.Add(path);
        }
        return files;
    }
}
