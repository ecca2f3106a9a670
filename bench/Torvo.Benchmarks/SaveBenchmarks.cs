using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using BenchmarkDotNet.Attributes;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Core;

namespace Torvo.Benchmarks;

/// <summary>
/// Writing and reading the large state with the save format, against System.Text.Json of the same graph (the
/// stored fields only, as the save has them). Frame_ExecuteSave is what a save costs the frame that takes it;
/// Disk_WriteAtomic is the flushed write the background writer does.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { StoredFieldsOnly } },
    };

    SaveData _state = null!;
    byte[] _image = null!;
    byte[] _json = null!;
    TestWorld? _world;
    PersistenceData? _service;
    string _dir = "";

    // The records also carry behaviour properties (catalogue look-ups, photo names); the baseline must not run them.
    static void StoredFieldsOnly(JsonTypeInfo info)
    {
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider;
            bool keep = member is FieldInfo f ? !f.IsDefined(typeof(NotStoredAttribute)) : info.Type == typeof(SaveData) && info.Properties[i].Name == nameof(SaveData.ParkingSize);
            if (!keep) info.Properties.RemoveAt(i);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _state = LargeState.Build();
        _image = EasySerializer.SerializeToBytes(_state);
        _json = JsonSerializer.SerializeToUtf8Bytes(_state, JsonOptions);
        _dir = Path.Combine(Path.GetTempPath(), "torvo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
    }

    [GlobalSetup(Target = nameof(Frame_ExecuteSave))]
    public void SetupFrame()
    {
        Setup();
        _world = TestWorld.Create();
        Log.ToConsole = false;
        _service = PersistenceData.Instance;
        _service.SaveData = _state;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_world != null)
        {
            PersistenceData.WaitForWrites(TimeSpan.FromSeconds(30));
            _world.Dispose();
        }
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public byte[] Write_Json() => JsonSerializer.SerializeToUtf8Bytes(_state, JsonOptions);

    [Benchmark]
    public byte[] Write_Save() => EasySerializer.SerializeToBytes(_state);

    [Benchmark]
    public SaveData? Read_Json() => JsonSerializer.Deserialize<SaveData>(_json, JsonOptions);

    [Benchmark]
    public object? Read_Save() => EasySerializer.DeserializeFromBytes(_image);

    [Benchmark]
    public bool Frame_ExecuteSave() => _service!.ExecuteSave();

    [Benchmark]
    public void Disk_WriteAtomic() => SaveFileStore.WriteAtomic(Path.Combine(_dir, PersistenceData.SaveName), _image);
}
