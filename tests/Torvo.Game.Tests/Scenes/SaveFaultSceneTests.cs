/*
 * Runs the main scene while its save cannot be written, by swapping the static
 * SaveFileStore.OpenTemp for a factory whose stream fails on every write. The tests change Money,
 * let frames and pending writes run, and compare the game's state with what MoneyOnDisk reads
 * back. The factory and the quit state are static and outlive a test, so Dispose resets both
 * before it disposes the world.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Scenes;

/// <summary>The shipped "Main" on a disk that fills up: the old save stays, the player is told, and the state is saved once space returns.</summary>
public sealed class SaveFaultSceneTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each one starts from its own
    /// world with 1234.
    /// </summary>
    readonly MainWorld _main = new(s => s.Money = 1234);

    /// <summary>
    /// Claims to be writable, so the failure comes from the write and not from opening. Both Write
    /// overloads throw, as a caller may use either.
    /// </summary>
    sealed class FullDisk : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) { }
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// The failing case first creates an empty file at the temp path. Without it, the later check
    /// that no temp file remains would pass even if nothing cleaned up.
    /// </summary>
    static void DiskFull(bool full) => SaveFileStore.OpenTemp = full
        ? temp => { File.WriteAllBytes(temp, Array.Empty<byte>()); return new FullDisk(); }
        : SaveFileStore.DefaultOpenTemp;

    public void Dispose()
    {
        DiskFull(false);
        PersistenceData.ResetQuitState();
        _main.Dispose();
    }

    static string SavePath => PersistenceData.GetPath() + PersistenceData.SaveName;

    /// <summary>
    /// Reads the file afresh and asserts that it parsed, so a damaged save fails with the reader's
    /// own error and not as a wrong amount.
    /// </summary>
    static int MoneyOnDisk()
    {
        var read = EasySerializer.ReadFile(SavePath);
        Assert.True(read.Ok, read.Error);
        return ((SaveData)read.Root!).Money;
    }

    /// <summary>
    /// Counts snapshots taken, not files written, so it also rises for attempts that fail.
    /// </summary>
    int Writes() => _main.Get<PersistenceData>().snapshotsTaken;

    /// <summary>
    /// Waits after each frame for outstanding writes, so their result is in before the next frame
    /// and the tests do not depend on thread timing.
    /// </summary>
    void RunWrites(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _main.Frames(1);
            PersistenceData.WaitForWrites(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public void A_full_disk_keeps_the_old_save_warns_once_and_saves_when_space_returns()
    {
        var data = _main.Get<PersistenceData>();
        var toast = _main.Manager.infoRequiredUI!;
        var warning = _main.Get<UISaveWarning>();
        // Lets the healthy game save first, because MoneyOnDisk and the backup check both need
        // earlier files to exist.
        RunWrites(130);
        int before = MoneyOnDisk();

        DiskFull(true);
        _main.Logic.Money = 99_999;
        RunWrites(130);

        Assert.NotNull(data.saveFault);
        Assert.Contains("No space left", data.saveFault);
        Assert.True(toast.gameObject.activeSelf, "the warning is on screen");
        Assert.Equal(Localization.Format("save_failed", Application.persistentDataPath), toast.label!.text);
        Assert.Equal(before, MoneyOnDisk());
        Assert.True(File.Exists(SaveFileStore.BackupPath(SavePath)));
        Assert.False(File.Exists(SaveFileStore.TempPath(SavePath)), "the half-written image is not left on a full disk");
        Assert.Equal(99_999, _main.Save.Money);

        // Retries spread out and do not show the warning again for the same fault.
        int attempts = Writes();
        // One attempt per 130 frames would make about 15 over this stretch. The upper bound of 4
        // therefore demands longer gaps, and the lower bound of 1 shows that the game has not
        // given up.
        RunWrites(2000);
        Assert.InRange(Writes() - attempts, 1, 4);
        Assert.Equal(1, warning.shownCount);

        // The quit confirmation no longer says the garage is saved.
        var exit = _main.Get<UIExitGameWindow>();
        exit.Open();
        _main.Frames(1);
        Assert.Equal(Localization.Format("quit_question_unsaved", Application.persistentDataPath), exit.question!.text);
        exit.Close();

        DiskFull(false);
        // A longer run than before, since the gap to the next retry may have grown by now.
        RunWrites(4000);
        Assert.Null(data.saveFault);
        Assert.Equal(99_999, MoneyOnDisk());
        exit.Open();
        _main.Frames(1);
        Assert.Equal(Localization.Get("quit_question"), exit.question!.text);
        exit.Close();

        EngineLoop.Quit();
        Assert.False(PersistenceData.quitSaveFailed);
    }

    [Fact]
    public void A_quit_that_cannot_save_is_reported_to_the_host()
    {
        RunWrites(130);
        DiskFull(true);
        _main.Logic.Money = 4321;
        // No frame runs between the change of Money and this call, so quitting itself has to
        // attempt the save. The file must then still hold 1234.
        EngineLoop.Quit();
        Assert.True(PersistenceData.quitSaveFailed);
        Assert.Equal(1234, MoneyOnDisk());
    }
}
