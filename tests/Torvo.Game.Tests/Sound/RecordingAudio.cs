using Torvo.Engine;

namespace Torvo.Game.Tests.Sound;

/// <summary>An audio backend that writes down what it is asked to play, with the volume and pitch of the moment.</summary>
public sealed class RecordingAudio : IAudioBackend, IDisposable
{
    public sealed record Call(string what, string clip, float volume, float pitch, int frame);

    public readonly List<Call> Calls = new();

    public RecordingAudio() => AudioSource.backend = this;

    public void Dispose() => AudioSource.backend = null!;

    public void Play(AudioSource source) => Add("play", source.clip?.name ?? "", source.volume, source.pitch);
    public void Stop(AudioSource source) => Add("stop", source.clip?.name ?? "", source.volume, source.pitch);
    public void Pause(AudioSource source) => Add("pause", source.clip?.name ?? "", source.volume, source.pitch);
    public void UnPause(AudioSource source) => Add("unpause", source.clip?.name ?? "", source.volume, source.pitch);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Add("shot", clip.name, volume, source.pitch);
    public void SourceChanged(AudioSource source) { }

    void Add(string what, string clip, float volume, float pitch) => Calls.Add(new(what, clip, volume, pitch, Time.frameCount));

    /// <summary>The one-shots since the last <see cref="Clear"/>.</summary>
    public List<Call> Shots => Calls.Where(c => c.what == "shot").ToList();

    public void Clear() => Calls.Clear();
}
