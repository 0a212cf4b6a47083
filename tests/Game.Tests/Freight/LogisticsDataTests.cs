/*
 * Checks LogisticsData's lookups by frete key and by company against small catalogues that
 * FreightFixtures installs. The game world is opened before a catalogue is set and disposed before
 * its folder.
 */
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class LogisticsDataTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly GameTestWorld game;

    public LogisticsDataTests() => game = new GameTestWorld(dataPath: data.Path);

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    [Fact]
    public void LookupsFindTheFirstDefinitionByExactKey()
    {
        var first = FreightFixtures.Frete("F1");
        var twin = FreightFixtures.Frete("F1");
        var other = FreightFixtures.Frete("F2", start: "CafesDoLitoral");
        var third = FreightFixtures.Frete("F3");
        // The twin comes after another company's entry, so the test shows that GetFrete stops at
        // the first F1 and that GetFretesEmpresa keeps catalogue order, duplicates included.
        FreightFixtures.UseCatalogue(first, other, twin, third);

        Assert.Same(first, LogisticsData.GetFrete("F1"));
        Assert.Same(other, LogisticsData.GetFrete("F2"));
        Assert.Null(LogisticsData.GetFrete("f1"));
        Assert.Null(LogisticsData.GetFrete(""));
        Assert.Null(LogisticsData.GetFrete(null));
        Assert.Equal([first, twin, third], LogisticsData.GetFretesEmpresa(FreightFixtures.Empresa("TerminalValongo")));
        Assert.Empty(LogisticsData.GetFretesEmpresa(FreightFixtures.Empresa("MoveisIguacu"))!);
    }

    [Fact]
    public void WithoutACatalogueTheLookupsFindNothing()
    {
        FreightFixtures.UseCatalogue(null);

        Assert.Null(LogisticsData.Instance);
        Assert.Null(LogisticsData.GetFrete("F1"));
        // No catalogue gives null, whereas a catalogue without jobs for the company gives an empty
        // list, so callers must handle both.
        Assert.Null(LogisticsData.GetFretesEmpresa(FreightFixtures.Empresa("TerminalValongo")));
    }

    [Fact]
    public void ACatalogueWithEmptyEntriesStillLoads()
    {
        var catalogue = FreightFixtures.UseCatalogue(FreightFixtures.Frete("F1"))!;
        // A null entry is dropped on reading and a null carretasPesos becomes an empty list, so
        // readers can loop over either without null checks.
        catalogue.FreteList.Add(null!);
        catalogue.FreteList[0].carretasPesos = null!;

        Assert.Single(LogisticsData.Instance!.FreteList);
        Assert.Empty(LogisticsData.GetFrete("F1")!.carretasPesos);
    }
}
