using BenchmarkDotNet.Attributes;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Bench;

/// <summary>
/// The cloud protocol texts of the player record 300 levels in, pushed every 3 s while dirty: the
/// wrapper's data text and its reading of the answer (main thread), and the plug-in's parse and
/// answer payload (worker thread). Target: each well under 1 ms, so a push costs the frame nothing.
/// </summary>
[MemoryDiagnoser]
public class CloudWireBenchmark
{
    private OrderedDictionary<string, object?> cloudForm = null!;
    private string data = "";
    private string payload = "";

    [GlobalSetup]
    public void Setup()
    {
        var record = new PlayerDataGO { name = "Max; the #1 | 100%", location = "Bavaria", teamName = "Red Capes" };
        for (int i = 0; i < 300; i++) record.levels.Add((long)(1000 + i * 37));
        record.lastLevelsAttempts.AddRange(new object[] { 1, 3, 2, 1, 4 });
        cloudForm = record.convertToDictionary();
        data = Firestore.dictionaryToString(cloudForm);
        payload = PluginWire.WritePayload(PluginWire.ReadFieldMap(data));
    }

    [Benchmark]
    public string WrapperWritesData() => Firestore.dictionaryToString(cloudForm);

    [Benchmark]
    public OrderedDictionary<string, object?> WrapperReadsAnswer() => Firestore.string2Dictionary(payload);

    [Benchmark]
    public string PluginReadsAndAnswers() => PluginWire.WritePayload(PluginWire.ReadFieldMap(data));
}
