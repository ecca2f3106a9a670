using Torvo.Engine;

namespace Torvo.Game.Core;

/// <summary>
/// Puts save images on disk off the main thread. One write runs at a time; a snapshot handed over while
/// another waits replaces it (the newest state wins). A failed write is reported back so the caller can keep
/// its save pending.
/// </summary>
public sealed class BackgroundSaveWriter
{
    readonly object _gate = new();
    readonly Action<string, byte[]> _write;
    string? _pendingPath;
    byte[]? _pendingImage;
    bool _running;
    int _failures;
    long _written;
    string? _lastError;

    public BackgroundSaveWriter() : this((path, image) => SaveFileStore.WriteAtomic(path, image)) { }

    /// <summary>For tests: a writer with another way of putting the image down.</summary>
    public BackgroundSaveWriter(Action<string, byte[]> write) => _write = write;

    /// <summary>Images written so far.</summary>
    public long Written { get { lock (_gate) return _written; } }

    /// <summary>Why the newest finished write failed; null once a write succeeded.</summary>
    public string? LastError { get { lock (_gate) return _lastError; } }

    /// <summary>True while a write runs or waits.</summary>
    public bool Busy { get { lock (_gate) return _running; } }

    public void Submit(string path, byte[] image)
    {
        lock (_gate)
        {
            _pendingPath = path;
            _pendingImage = image;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Run(), this, preferLocal: false);
    }

    /// <summary>Drops a snapshot that has not started yet (the save is being deleted).</summary>
    public void CancelPending()
    {
        lock (_gate)
        {
            _pendingPath = null;
            _pendingImage = null;
        }
    }

    /// <summary>Waits until nothing runs or waits. False when the timeout passed first.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_running)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Takes the count of writes that failed since the last call, so the caller can retry.</summary>
    public int TakeFailures()
    {
        lock (_gate)
        {
            int n = _failures;
            _failures = 0;
            return n;
        }
    }

    void Run()
    {
        while (true)
        {
            string path;
            byte[] image;
            lock (_gate)
            {
                if (_pendingImage == null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                path = _pendingPath!;
                image = _pendingImage;
                _pendingPath = null;
                _pendingImage = null;
            }
            bool ok = false;
            string? error = null;
            try
            {
                _write(path, image);
                ok = true;
            }
            catch (Exception e)
            {
                error = e.Message;
                Log.Warning($"SAVE: writing {path} failed: {e.Message}");
            }
            lock (_gate)
            {
                _lastError = error;
                if (ok) _written++;
                // A failure only matters when no newer snapshot is already on its way.
                else if (_pendingImage == null) _failures++;
            }
        }
    }
}
