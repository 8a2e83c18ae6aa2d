using BenchmarkDotNet.Attributes;
using Platform.Maths;
using Platform.Rendering;

namespace Bench.Platform;

/// <summary>
/// Setting and reading a colour and a float by id, as the draw path does every frame, against the same work on plain
/// fields. Target: no allocation.
/// </summary>
[MemoryDiagnoser]
public class MaterialPropertyBenchmark
{
    private static readonly int _sTint = Material.PropertyId("_Tint");
    private static readonly int _sGloss = Material.PropertyId("_Gloss");

    private readonly Material _material = new();
    private ColorF _tint;
    private float _gloss;

    [Benchmark(Baseline = true)]
    public float PlainFields()
    {
        _tint = new ColorF(0.2f, 0.4f, 0.6f);
        _gloss = 0.5f;
        return _tint.R + _gloss;
    }

    [Benchmark]
    public float ColourAndFloatById()
    {
        _material.SetColor(_sTint, new ColorF(0.2f, 0.4f, 0.6f));
        _material.SetFloat(_sGloss, 0.5f);
        return _material.GetColor(_sTint).R + _material.GetFloat(_sGloss);
    }

    [Benchmark]
    public float ColourAndFloatByName()
    {
        _material.SetColor("_Tint", new ColorF(0.2f, 0.4f, 0.6f));
        _material.SetFloat("_Gloss", 0.5f);
        return _material.GetColor("_Tint").R + _material.GetFloat("_Gloss");
    }
}
