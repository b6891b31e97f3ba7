using Dashvale.Fuzz;

namespace Dashvale.Engine.Tests.Storage;

/// <summary>A short run of the save fuzzer (tools/Dashvale.Fuzz runs the long one).</summary>
public sealed class SaveFuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2026)]
    public void MutatedSaves_ReadWithoutThrowingKeepUntouchedEntriesAndRoundTrip(int seed)
    {
        var failures = new SaveFuzzer { StoreEvery = 50 }.Run(seed, cases: 2000);

        Assert.True(failures.Count == 0, string.Join("\n", failures.Select(f =>
            $"case {f.Case} ({f.Seed}, {f.Mutation}): {f.Problem}: {SaveFuzzer.Show(f.Bytes)}")));
    }

}
