using System.Diagnostics;
using Torvo.Game.Core;

namespace Torvo.Desktop.Tests;

/// <summary>
/// Kills a real game process (SIGKILL) at random moments while it keeps changing and saving its state: whatever
/// is on disk afterwards must load.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "torvo-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_killed_run_never_leaves_a_save_that_fails_to_load()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "torvo.dll");
        Assert.True(File.Exists(exe), "torvo.dll next to the tests");
        var random = new Random(20261223);
        // A player past the tutorial: a first start's tutorial would reset the money the churn counts with.
        Directory.CreateDirectory(_dir);
        var start = new SaveData { TutorialState = 50 };
        start.unitWarehouseStorage ??= new Torvo.Game.Economy.UnitStorageQel(Torvo.Game.Economy.UnitStorageType.WarehouseUnit);
        SaveFileStore.WriteAtomic(SaveInspector.SavePathIn(_dir), EasySerializer.SerializeToBytes(start));
        long lastMoney = start.Money;
        for (int round = 0; round < 8; round++)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { exe, "--headless", "--frames", "100000000", "--data-dir", _dir, "--dev-churn" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Let it reach the main scene and write a few times before the first kill.
            p.WaitForExit(TimeSpan.FromMilliseconds(round == 0 ? 2500 : 400 + random.Next(0, 1200)));
            Assert.False(p.HasExited, $"the game stopped on its own in round {round} (exit {(p.HasExited ? p.ExitCode : 0)})");
            p.Kill(entireProcessTree: true); // SIGKILL on Linux
            p.WaitForExit();

            var save = SaveInspector.SavePathIn(_dir);
            Assert.True(File.Exists(save), $"no save after round {round}");
            var result = SaveInspector.Check(save);
            Assert.True(result.Ok, $"round {round}: {result.Message}");
            Assert.Empty(Directory.GetFiles(_dir, "*.bad-*"));
            // The churn adds money every frame to what the run loaded: a round goes on from the last save, so the
            // money never falls back (a round killed before its first write, on a busy machine, leaves it as it was).
            var loaded = Assert.IsType<SaveData>(SaveFileStore.Load(save, r => r is SaveData).Root);
            Assert.True(loaded.Money >= lastMoney, $"round {round}: the save holds {loaded.Money} money, the round before left {lastMoney}");
            lastMoney = loaded.Money;
        }
        Assert.True(lastMoney > start.Money, "no round ever wrote the money it added");
    }
}
