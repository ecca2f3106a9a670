/*
 * Silences the console log, then either hands a run whose first argument is "ui" to UiFrames or
 * prints the large state's two sizes and passes the arguments to BenchmarkDotNet.
 */
using System.Text.Json;
using BenchmarkDotNet.Running;
using Torvo.Benchmarks;
using Torvo.Engine;
using Torvo.Game.Core;

Log.ToConsole = false;
if (args.Length > 0 && args[0] == "ui") return UiFrames.Run(args);
var state = LargeState.Build();
int save = EasySerializer.SerializeToBytes(state).Length;
int json = JsonSerializer.SerializeToUtf8Bytes(state, SaveBenchmarks.JsonOptions).Length;
Console.WriteLine($"File size of the large state: save format {save} bytes, System.Text.Json {json} bytes ({100.0 * save / json:F1} %)");
BenchmarkSwitcher.FromAssembly(typeof(SaveBenchmarks).Assembly).Run(args);
return 0;
