using System.Buffers.Binary;
using System.Text.Json.Serialization;
using Engine.App;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// A sound: a file under the assets folder (WAV), or samples made in memory (<see cref="Create"/>). For a file the
/// engine reads only its header, for the length; the audio device loads the samples when the clip first plays. In
/// data assets a clip is written as its path.
/// </summary>
[JsonConverter(typeof(AudioClipJsonConverter))]
public sealed class AudioClip
{
    private AudioClip(string name, string path, float length, int channels, int frequency, short[]? samples = null)
    {
        Name = name;
        Path = path;
        Length = length;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    public string Name { get; }

    /// <summary>Full path of the file; for a clip made in memory, "memory:" and its name.</summary>
    public string Path { get; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float Length { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>16-bit samples of a clip made in memory, channels interleaved; null for a file.</summary>
    internal short[]? Samples { get; }

    /// <summary>
    /// A clip of samples made in memory (a synthesised sound), channels interleaved, each from -1 to 1; values
    /// outside are clipped. Its name makes its path, so two clips in memory need different names.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate must be positive");
        var pcm = new short[samples.Length - samples.Length % channels];
        for (int i = 0; i < pcm.Length; i++)
        {
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(v * short.MaxValue);
        }
        return new AudioClip(name, MemoryPrefix + name, (float)pcm.Length / channels / frequency, channels, frequency, pcm);
    }

    /// <summary>The clip of "assets/<paramref name="relativePath"/>", or null (logged) when it is missing or not a WAV file.</summary>
    public static AudioClip? Load(string relativePath)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Application.AssetsPath, relativePath));
        try
        {
            var bytes = File.ReadAllBytes(full);
            if (!TryReadWave(bytes, out var length, out var channels, out var frequency))
            {
                Debug.LogError($"Audio clip '{relativePath}' is not a PCM WAV file");
                return null;
            }
            return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(full), full, length, channels, frequency);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Audio clip '{relativePath}' could not be read: {e.Message}");
            return null;
        }
    }

    private const string MemoryPrefix = "memory:";

    private static bool TryReadWave(ReadOnlySpan<byte> data, out float length, out int channels, out int frequency)
    {
        length = 0;
        channels = 0;
        frequency = 0;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8)) return false;
        int byteRate = 0;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 4, 4));
            int body = at + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 2, 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate <= 0 || channels <= 0) return false;
                length = (float)size / byteRate;
                return true;
            }
            at = body + size + (size & 1);
        }
        return false;
    }
}
