namespace Torvo.Engine;

/// <summary>PCM sound: float samples in −1..1, interleaved by channel. <see cref="samples"/> counts frames (one sample per channel).</summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        this.name = name ?? "";
        samples = Math.Max(0, lengthSamples);
        this.channels = Math.Max(1, channels);
        this.frequency = Math.Max(1, frequency);
        _data = new float[samples * this.channels];
    }

    /// <summary>A silent clip of lengthSamples frames; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false) =>
        new(name, lengthSamples, channels, frequency);

    public int samples { get; }
    public int channels { get; }
    /// <summary>Frames per second.</summary>
    public int frequency { get; }
    /// <summary>Duration in seconds.</summary>
    public float length => (float)samples / frequency;
    /// <summary>Increases whenever the samples change, so the audio backend uploads again.</summary>
    public int version { get; private set; }

    /// <summary>Copies samples from <paramref name="data"/> (interleaved) starting at frame offsetSamples; what does not fit is dropped.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length)
        {
            Log.Error($"AudioClip '{name}': offset {offsetSamples} outside {samples} samples");
            return false;
        }
        Array.Copy(data, 0, _data, start, Math.Min(data.Length, _data.Length - start));
        version++;
        return true;
    }

    /// <summary>Fills <paramref name="data"/> (interleaved) from frame offsetSamples on; past the end it is filled with zeros.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        int start = offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length)
        {
            Log.Error($"AudioClip '{name}': offset {offsetSamples} outside {samples} samples");
            return false;
        }
        int n = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        Array.Clear(data, n, data.Length - n);
        return true;
    }

    /// <summary>Read-only view of all samples (interleaved) for the audio backend.</summary>
    public ReadOnlySpan<float> GetSampleSpan() => _data;
}
