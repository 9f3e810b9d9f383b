using BenchmarkDotNet.Attributes;
using Content.Art;

namespace Bench.Content;

/// <summary>
/// Making one 256-pixel camouflage mask at start-up, edges cleaned, against drawing the same noise
/// without the cleaning, in the same run. Masks are made once per run and kept.
/// </summary>
[MemoryDiagnoser]
public class CamoMaskBenchmarks
{
    [Params(CamoStyle.Woodland, CamoStyle.Urban, CamoStyle.Spots)]
    public CamoStyle Style = CamoStyle.Woodland;

    [Benchmark(Baseline = true, Description = "noise drawn, not cleaned")]
    public int DrawOnly() => CamoMasks.Generate(Style, 37, 3, 256, clean: false).Length;

    [Benchmark(Description = "noise drawn and edges cleaned")]
    public int DrawAndClean() => CamoMasks.Generate(Style, 37, 3, 256).Length;
}
