using Raylib_cs;
using Torvo.Engine;

namespace Torvo.Desktop.Audio;

// Long clips (the music) play as streams fed a little at a time from the clip's samples: loading a whole track
// as one sound converts all of it to the device format at once, a freeze of several hundred milliseconds on the
// main thread and tens of megabytes per track.
internal sealed unsafe partial class RaylibAudioBackend
{
    /// <summary>Clips longer than this play as streams.</summary>
    internal const float StreamSeconds = 8f;
    /// <summary>Frames per stream buffer: a quarter second or so, longer than a slow frame.</summary>
    const int StreamChunk = 8192;

    sealed class Streamed
    {
        public required AudioClip clip;
        public AudioStream stream;
        public int cursor; // next frame of the clip to send
        public short[] chunk = [];
    }

    readonly Dictionary<AudioSource, Streamed> _streams = new(ReferenceEqualityComparer.Instance);

    internal int StreamCount => _streams.Count;

    internal static bool IsStreamed(AudioClip clip) => clip.length > StreamSeconds;

    bool PlayStreamed(AudioSource source, AudioClip clip)
    {
        if (!IsStreamed(clip) || !clip) return false;
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        var s = new Streamed
        {
            clip = clip,
            stream = Raylib.LoadAudioStream((uint)clip.frequency, 16, (uint)clip.channels),
            cursor = Math.Clamp((int)(source.time * clip.frequency), 0, clip.samples),
            chunk = new short[StreamChunk * clip.channels],
        };
        _streams[source] = s;
        // Both buffers of the stream are filled before it starts, so it never begins on silence.
        Feed(s, source.loop);
        Feed(s, source.loop);
        ApplyStreamed(source);
        Raylib.PlayAudioStream(s.stream);
        if (_paused) Raylib.PauseAudioStream(s.stream);
        return true;
    }

    // Sends the next chunk of the clip; past its end a looping source starts over, any other gets silence.
    void Feed(Streamed s, bool loop)
    {
        var samples = s.clip.GetSampleSpan();
        int channels = s.clip.channels, frames = s.clip.samples;
        for (int f = 0; f < StreamChunk; f++)
        {
            if (s.cursor >= frames && loop && frames > 0) s.cursor = 0;
            for (int c = 0; c < channels; c++)
            {
                float v = s.cursor < frames ? samples[s.cursor * channels + c] : 0f;
                if (float.IsNaN(v)) v = 0f;
                s.chunk[f * channels + c] = (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
            }
            if (s.cursor < frames) s.cursor++;
        }
        fixed (short* p = s.chunk) Raylib.UpdateAudioStream(s.stream, p, StreamChunk);
    }

    void FeedStreams()
    {
        foreach (var (src, s) in _streams.ToArray())
        {
            if (!src || !src.isPlaying || !s.clip)
            {
                ReleaseStreamed(s);
                _streams.Remove(src);
                continue;
            }
            for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(s.stream); i++) Feed(s, src.loop);
        }
    }

    void ApplyStreamed(AudioSource source)
    {
        if (!_streams.TryGetValue(source, out var s)) return;
        float pitch = MathF.Abs(source.pitch);
        Raylib.SetAudioStreamVolume(s.stream, source.mute || pitch <= 0f ? 0f : Math.Clamp(source.volume, 0f, 1f));
        Raylib.SetAudioStreamPitch(s.stream, Math.Max(pitch, 0.01f));
    }

    void PauseStreamed(AudioSource source, bool pause)
    {
        if (!_streams.TryGetValue(source, out var s)) return;
        if (pause) Raylib.PauseAudioStream(s.stream); else Raylib.ResumeAudioStream(s.stream);
    }

    void PauseAllStreamed(bool pause)
    {
        foreach (var s in _streams.Values)
            if (pause) Raylib.PauseAudioStream(s.stream); else Raylib.ResumeAudioStream(s.stream);
    }

    void StopStreamed(AudioSource source)
    {
        if (_streams.Remove(source, out var s)) ReleaseStreamed(s);
    }

    static void ReleaseStreamed(Streamed s)
    {
        Raylib.StopAudioStream(s.stream);
        Raylib.UnloadAudioStream(s.stream);
    }

    void ReleaseAllStreamed()
    {
        foreach (var s in _streams.Values) ReleaseStreamed(s);
        _streams.Clear();
    }
}
