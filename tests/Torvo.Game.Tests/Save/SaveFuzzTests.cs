using System.Diagnostics;
using Torvo.Game.Core;
using Torvo.Game.Tests.Scenes;

namespace Torvo.Game.Tests.Save;

/// <summary>
/// Mutated and crafted saves through the real reader, and the ones it accepts through a short run of the shipped
/// "Main": no exception but the reader's own refusal, no hang, and no file costing more memory than a set cap.
/// The whole test is bounded to a minute.
/// </summary>
public sealed class SaveFuzzTests
{
    const int Files = 3000, SceneRuns = 12;
    const long AllocationCap = 64L << 20;

    // The payload is mutated and the checksum put right again, so the mutations reach the parser.
    static byte[] Mutate(byte[] image, Random r)
    {
        var payload = image.AsSpan(SaveFileHeader.Size).ToArray().ToList();
        int edits = 1 + r.Next(6);
        for (int e = 0; e < edits && payload.Count > 0; e++)
        {
            int at = r.Next(payload.Count);
            switch (r.Next(6))
            {
                case 0: payload[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: payload[at] = (byte)r.Next(256); break;
                case 2: payload.Insert(at, (byte)r.Next(256)); break;
                case 3: payload.RemoveAt(at); break;
                case 4: payload[at] = r.Next(2) == 0 ? (byte)0xFF : (byte)0x7F; break; // large counts and lengths
                default:
                    int n = Math.Min(payload.Count - at, 1 + r.Next(32));
                    var chunk = payload.GetRange(at, n);
                    payload.InsertRange(r.Next(payload.Count), chunk);
                    break;
            }
        }
        if (r.Next(20) == 0) payload.RemoveRange(payload.Count / 2, payload.Count - payload.Count / 2);
        var bytes = payload.ToArray();
        var file = new byte[SaveFileHeader.Size + bytes.Length];
        SaveFileHeader.Write(file, bytes);
        bytes.CopyTo(file, SaveFileHeader.Size);
        if (r.Next(50) == 0) file[r.Next(SaveFileHeader.Size)] ^= 0x10; // now and then the header itself
        return file;
    }

    [Fact]
    public async Task Mutated_saves_are_read_or_refused_within_bounds_and_the_accepted_ones_run_in_Main()
    {
        var run = Task.Run(() =>
        {
            var r = new Random(20270102);
            var bases = new[]
            {
                SaveFixtures.Image(SaveFixtures.State(orders: 2, partsPerOrder: 6, rustSpots: 2, warehouseParts: 4, barns: 2)),
                SaveFixtures.Image(new SaveData()),
            };
            var accepted = new List<byte[]>();
            long worst = 0;
            int refused = 0;
            for (int i = 0; i < Files; i++)
            {
                var image = Mutate(bases[i % bases.Length], r);
                long before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    if (EasySerializer.DeserializeFromBytes(image) is SaveData s)
                    {
                        s.Repair(250, out _);
                        if (accepted.Count < SceneRuns) accepted.Add(image);
                    }
                }
                catch (SaveFormatException) { refused++; }
                long cost = GC.GetAllocatedBytesForCurrentThread() - before;
                worst = Math.Max(worst, cost);
                Assert.True(cost < AllocationCap, $"file {i} cost {cost / 1e6:F1} MB");
            }
            return (accepted, worst, refused);
        });
        var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(45)));
        Assert.True(ReferenceEquals(first, run), "the reader did not get through the files within 45 s");
        var (accepted, _, refused) = await run;
        Assert.InRange(refused, Files / 10, Files - 1);
        Assert.NotEmpty(accepted);

        // Crafted files of the hostile kinds join the ones the reader accepted, and all go through Main.
        foreach (var image in accepted.Concat(HostileSaveTests.Crafted.Select(row => (byte[])row[1])))
        {
            var watch = Stopwatch.StartNew();
            using var main = new MainWorld(image: image);
            main.Frames(30);
            Assert.True(main.Logic.unitWarehouseStorage is not null);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "a start on a fuzzed save took too long");
        }
    }
}
