using Torvo.Desktop.Host;

namespace Torvo.Desktop.Tests;

/// <summary>A host backend that runs <paramref name="onFrame"/> at the start of every frame of the one it wraps.</summary>
sealed class FrameSpy(IHostBackend inner, Action onFrame) : IHostBackend
{
    public void Start() => inner.Start();
    public float BeginFrame() { onFrame(); return inner.BeginFrame(); }
    public void PollDevices() => inner.PollDevices();
    public void EndFrame() => inner.EndFrame();
    public bool closeRequested => inner.closeRequested;
    public double lastDrawMs => inner.lastDrawMs;
    public double lastPresentMs => inner.lastPresentMs;
    public bool rendersModels => inner.rendersModels;
    public void RequestScreenshot(string file) => inner.RequestScreenshot(file);
    public void FinalScreenshot(string file) => inner.FinalScreenshot(file);
    public void Dispose() => inner.Dispose();
}
