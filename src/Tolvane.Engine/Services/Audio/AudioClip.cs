namespace Tolvane.Engine.Services.Audio;

/// <summary>
/// Sound data to register under a name: a file the backend decodes (WAV, OGG, MP3 as the backend
/// supports), or PCM made in code as interleaved float samples in [-1, 1].
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string? filePath, float[]? samples, int sampleRate, int channels)
    {
        FilePath = filePath;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string? FilePath { get; }

    public float[]? Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Length in seconds for PCM; null for a file, whose length only the backend knows.</summary>
    public double? Duration => Samples is { } s ? s.Length / (double)(SampleRate * Channels) : null;

    public static AudioClip FromFile(string path) => new(path, null, 0, 0);

    public static AudioClip FromPcm(float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        return new(null, samples, sampleRate, channels);
    }
}

/// <summary>The volume categories of the game's audio.</summary>
public static class AudioCategory
{
    public const string Music = "Music";
    public const string Sfx = "SFX";
    public const string Voice = "VO";

    public static IReadOnlyList<string> All { get; } = [Music, Sfx, Voice];
}
