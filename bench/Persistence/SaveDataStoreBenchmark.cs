using System.Globalization;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Storage;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Bench.Persistence;

/// <summary>
/// The save store over 500 registered keys against a bare preference-store write. Targets: a write of a registered
/// key at most twice the bare write with no allocation of its own; registering one new key (one serialisation and
/// one back-end write) under 50 µs; reading a 500-key registry under 2 ms; the group text of 500 entries under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class SaveDataStoreBenchmark
{
    private const int KeyCount = 500;
    private const string NewKey = "HELPER_HIRED_COUNT";

    private IPreferenceStore _prefs = null!;
    private SaveDataGroup _group = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        global::Platform.Diagnostics.Log.RemoveConsole();
        FrameworkStatics.ResetAll();
        World world = new(new WorldOptions { Preferences = new MemoryPreferenceStore() });
        _prefs = world.Preferences;
        _group = SaveDataFacade._globalData;
        for (int i = 0; i < KeyCount; i++)
        {
            _group.SetInt("KEY_" + i.ToString(CultureInfo.InvariantCulture), i);
        }

        _group.SetInt("CLEAN_DAY", 1);
    }

    [Benchmark(Baseline = true)]
    public void BarePreferenceWrite() => _prefs.SetInt("CLEAN_DAY", ++_value);

    [Benchmark]
    public void SetIntOfRegisteredKey() => SaveDataFacade.SetInt("CLEAN_DAY", ++_value);

    /// <summary>The registration, then an undo that goes around the registry so that only the registration is timed.</summary>
    [Benchmark]
    public void RegisterOneNewKey()
    {
        _group.SetInt(NewKey, 1);
        _group._keyDataList.RemoveAt(_group._keyDataList.Count - 1);
        _group._keyDataDict.Remove(NewKey);
        _prefs.DeleteKey(NewKey);
    }

    [Benchmark]
    public void InitKeyDataOf500Keys() => _group.InitKeyData();

    [Benchmark]
    public string SerializeGroupOf500Entries() => _group.Serialize();
}
