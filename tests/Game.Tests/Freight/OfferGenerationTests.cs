/*
 * Pins down how job offers come out of the freight catalogue: which definitions qualify, how they
 * are shuffled, what they pay and which trailer they name. xunit creates the class anew for each
 * test, so each gets its own world, data folder and log. Tests that generate offers from made-up
 * definitions install them with UseCatalogue, then create the manager, and then ask it or a job
 * list for offers. LogisticsRandom is shared static state, so tests that depend on particular
 * draws seed it first.
 */
using Engine.Logging;
using Game.Core;
using Game.Freight;
using Game.Garage;

namespace Game.Tests.Freight;

public sealed class OfferGenerationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when the world is
    /// given its path, and the log is already capturing when the world starts.
    /// </summary>
    private readonly TempFolder data = new();
    private readonly LogCapture log = new();
    private readonly GameTestWorld game;

    public OfferGenerationTests() => game = new GameTestWorld(dataPath: data.Path);

    /// <summary>
    /// Tears down in reverse order: the world goes first, while its data folder and the log still
    /// exist.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        log.Dispose();
        data.Dispose();
    }

    private static readonly string[] Bau = ["CarretaBau"];

    /// <summary>
    /// Three of the six definitions qualify: Elsewhere starts at another company, Hidden is
    /// unavailable and BodyOnly takes no trailer. Asking for 10 therefore gives 3 and asking for 2
    /// gives 2, while zero and negative requests give an empty list.
    /// </summary>
    [Theory]
    [InlineData(10, 3)]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void ACompanyYieldsAtMostItsEligibleDefinitions(int asked, int expected)
    {
        FreightFixtures.UseCatalogue(
            FreightFixtures.Frete("A", carretas: Bau), FreightFixtures.Frete("B", carretas: Bau), FreightFixtures.Frete("C", carretas: ["CarretaSider"]),
            FreightFixtures.Frete("Elsewhere", carretas: Bau, start: "CafesDoLitoral"),
            FreightFixtures.Frete("Hidden", carretas: Bau, available: false),
            FreightFixtures.Frete("BodyOnly", carrocerias: ["CarroceriaBau"]));
        FreightFixtures.Manager();
        var list = FreightFixtures.JobList();

        var offers = list.GerarFretesCarretas(FreightFixtures.Empresa("TerminalValongo"), asked);

        Assert.Equal(expected, offers.Count);
        // Which definitions come back depends on the shuffle when fewer than three are asked for,
        // so the check is for membership and no repeats, not for a fixed list.
        Assert.All(offers, o => Assert.Contains(o.freteScriptableId, new[] { "A", "B", "C" }));
        Assert.Equal(offers.Count, offers.Select(o => o.freteScriptableId).Distinct().Count());
    }

    [Fact]
    public void TheSelectionIsShuffledAndASeedRepeatsIt()
    {
        // Three masses per definition make the draw of the mass depend on the seed as well, not
        // just the order.
        FreightFixtures.UseCatalogue([.. Enumerable.Range(0, 6).Select(i => FreightFixtures.Frete("F" + i, carretas: Bau, carretaPesos: [10000, 20000, 30000]))]);
        FreightFixtures.Manager();
        var list = FreightFixtures.JobList();
        var empresa = FreightFixtures.Empresa("TerminalValongo");

        // Collects the distinct orders over eight fixed seeds. More than one entry shows that the
        // order depends on the seed, and fixed seeds keep the outcome the same from run to run.
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 8; seed++)
        {
            LogisticsRandom.InitState(seed);
            orders.Add(string.Join(",", list.ProcurarScriptablesFretesCarreta(empresa, null, 10).Select(f => f.freteKey)));
        }
        // Generating offers advances the random state, so it is reset to the same seed before the
        // second call as well.
        LogisticsRandom.InitState(42);
        var first = list.GerarFretesCarretas(empresa, 10);
        LogisticsRandom.InitState(42);
        var again = list.GerarFretesCarretas(empresa, 10);

        Assert.True(orders.Count > 1, "the order never changed");
        Assert.All(orders, o => Assert.Equal(6, o.Split(',').Length));
        // The save key is left out of the comparison because it contains a GUID made for the
        // individual offer.
        Assert.Equal(first.Select(o => (o.freteScriptableId, o.mass, o.gains, o.reboqueData.scriptableObjectKey)),
            again.Select(o => (o.freteScriptableId, o.mass, o.gains, o.reboqueData.scriptableObjectKey)));
    }

    /// <summary>
    /// Seventy percent of 1005 is 703.5, which goes up to 704, and of 1015 is 710.5, which goes
    /// down to 710: the even neighbour both times. The 1015 case tells this apart from rounding
    /// halves up, which would give 711.
    /// </summary>
    [Theory]
    [InlineData(1000, 700)]
    [InlineData(1005, 704)]
    [InlineData(1015, 710)]
    [InlineData(70000, 49000)]
    public void ALentTrailerOfferPaysSeventyPercentRoundedHalfToEven(int ganhoBase, int expected)
    {
        // 10000 kg over 1 km pays exactly the base.
        FreightFixtures.UseCatalogue(FreightFixtures.Frete("F1", km: 1f, ganhoBase: ganhoBase, carretas: Bau, carretaPesos: [10000]));
        var manager = FreightFixtures.Manager();

        // Null in place of a trailer asks for one lent by the company, which is what brings the
        // pay down to seventy percent.
        var offer = Assert.Single(manager.GenerateJobDataCarreta(LogisticsData.Instance!.FreteList, null));

        Assert.Equal(expected, offer.gains);
        Assert.True(offer.isReboque);
        Assert.Equal(ReboqueType.ReboqueEmpresa, offer.reboqueType);
        Assert.Equal(10000, offer.mass);
    }

    [Fact]
    public void ALentTrailerIsTheFirstCatalogueTrailerOfItsCategoryWithACompanyKey()
    {
        // Two definitions are needed so that the save keys of two offers can be compared at the
        // end.
        FreightFixtures.UseCatalogue(FreightFixtures.Frete("F1", carretas: Bau), FreightFixtures.Frete("F2", carretas: Bau));
        var manager = FreightFixtures.Manager();

        var offers = manager.GenerateJobDataCarreta(LogisticsData.Instance!.FreteList, null);

        Assert.All(offers, o =>
        {
            Assert.Equal("CARRETA_BAU_3E", o.reboqueData.scriptableObjectKey);
            Assert.StartsWith("RANDOM_TRAILER_", o.reboqueData.saveKey);
            // What follows the prefix must be a GUID in its hyphenated form: 32 hex digits and 4
            // hyphens make 36 characters, in lower case.
            var guid = o.reboqueData.saveKey!["RANDOM_TRAILER_".Length..];
            Assert.Equal(36, guid.Length);
            Assert.Equal(guid.ToLowerInvariant(), guid);
            Assert.True(Guid.TryParse(guid, out _));
            Assert.False(o.reboqueData.isPlayerInventory);
        });
        Assert.NotEqual(offers[0].reboqueData.saveKey, offers[1].reboqueData.saveKey);
        // Offers lend nothing until one is taken.
        Assert.Empty(GameDataContent.tempGameData.vehicleInventory.reboquesEmpresa);
    }

    [Fact]
    public void AnOwnTrailerOfferKeepsTheTrailerAndPaysInFull()
    {
        FreightFixtures.UseCatalogue(FreightFixtures.Frete("Bau", km: 10f, carretas: Bau, carretaPesos: [10000]),
            FreightFixtures.Frete("Tanque", carretas: ["CarretaTanque"]));
        FreightFixtures.Manager();
        var own = new ReboqueItemInventory { saveKey = "mine", scriptableObjectKey = "CARRETA_BAU_2E", isPlayerInventory = true };

        var offers = FreightFixtures.JobList().GerarFretesCarretaJogador(own, null, 10);

        var offer = Assert.Single(offers);
        // The full pay of 1000 for 10000 kg over 10 km works out at 100 per km; a lent trailer
        // would bring 700.
        Assert.Equal(("Bau", 1000, ReboqueType.ReboquePlayer), (offer.freteScriptableId, offer.gains, offer.reboqueType));
        Assert.Equal("mine", offer.reboqueData.saveKey);
        // The offer holds a separate object with the same save key, so changing the offer's
        // trailer data does not write to the player's own entry.
        Assert.NotSame(own, offer.reboqueData);
        Assert.True(log.Contains("Frete gerado: Bau carreta player: CARRETA_BAU_2E"));
    }

    [Fact]
    public void AnOwnTrailerIsNeverOfferedAJobItCannotCarry()
    {
        FreightFixtures.UseCatalogue(FreightFixtures.Frete("Tanque", carretas: ["CarretaTanque"]), FreightFixtures.Frete("Bau", carretas: Bau));
        var manager = FreightFixtures.Manager();
        var own = new ReboqueItemInventory { saveKey = "mine", scriptableObjectKey = "CARRETA_BAU_3E" };
        var unknown = new ReboqueItemInventory { saveKey = "odd", scriptableObjectKey = "NO_SUCH_TRAILER" };

        // Calls the manager directly, which shows that it rejects unsuitable definitions itself
        // and does not rely on the job list to filter them beforehand.
        var direct = manager.GenerateJobDataCarreta(LogisticsData.Instance!.FreteList, own);

        Assert.Equal(["Bau"], direct.Select(o => o.freteScriptableId));
        // A trailer whose key is not in the catalogue yields no offers and no exception.
        Assert.Empty(FreightFixtures.JobList().GerarFretesCarretaJogador(unknown, null, 10));
    }

    [Fact]
    public void DefinitionsThatNothingCanCarryAreLeftOut()
    {
        var noTrailer = new Game.Freight.CargoCategorySO { key = "porta_conteiner" };
        var mixed = FreightFixtures.Frete("Mixed", carretas: Bau);
        // Putting the category without a trailer first means a generator that tried just the first
        // one would lose this definition; it has to go on to the next.
        mixed.carretasAceitas.Insert(0, noTrailer);
        var orphan = FreightFixtures.Frete("Orphan", carretas: Bau);
        // Replaces the sole accepted category, so nothing is left that could carry this one.
        orphan.carretasAceitas[0] = noTrailer;
        FreightFixtures.UseCatalogue(FreightFixtures.Frete("NoMasses", carretas: Bau, carretaPesos: []), orphan, mixed,
            FreightFixtures.Frete("NoBodyMasses", carrocerias: ["CarroceriaBau"], carroceriaPesos: []));
        var manager = FreightFixtures.Manager();

        // Repeated over ten seeds, so that a choice that depends on the draw cannot pass by luck.
        for (int seed = 0; seed < 10; seed++)
        {
            LogisticsRandom.InitState(seed);
            var offer = Assert.Single(manager.GenerateJobDataCarreta(LogisticsData.Instance!.FreteList, null));
            Assert.Equal("Mixed", offer.freteScriptableId);
            Assert.Equal("CARRETA_BAU_3E", offer.reboqueData.scriptableObjectKey);
        }
        // NoBodyMasses is the one definition here that accepts a body, and it has no body masses
        // to draw from.
        Assert.Empty(manager.GenerateJobDataCarroceria(LogisticsData.Instance!.FreteList));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Orphan'"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'NoMasses'"));
    }

    [Fact]
    public void BodyOffersDrawFromTheBodyMasses()
    {
        var bodyBau = FreightFixtures.Category("CarroceriaBau");
        // Body has separate masses for bodies and trailers, so a draw of 25000 would reveal the
        // wrong list. Grain needs a different body and TrailerOnly takes none, which leaves a
        // single offer.
        FreightFixtures.UseCatalogue(FreightFixtures.Frete("Body", km: 50f, carrocerias: ["CarroceriaBau"], carroceriaPesos: [4000, 6000], carretas: Bau, carretaPesos: [25000]),
            FreightFixtures.Frete("Grain", carrocerias: ["CarroceriaGraneleira"]), FreightFixtures.Frete("TrailerOnly", carretas: Bau));
        FreightFixtures.Manager();

        for (int seed = 0; seed < 5; seed++)
        {
            LogisticsRandom.InitState(seed);
            var offer = Assert.Single(FreightFixtures.JobList().GerarFretesCarroceria(bodyBau, FreightFixtures.Empresa("TerminalValongo"), 10));
            Assert.Equal("Body", offer.freteScriptableId);
            Assert.False(offer.isReboque);
            Assert.Contains(offer.mass, new[] { 4000, 6000 });
            // 50 km at 100 per km makes 5000 for 10000 kg, scaled by mass: 4000 kg pays 2000 and
            // 6000 kg pays 3000, without the cut for a lent trailer.
            Assert.Equal(offer.mass / 10000f * 5000f, offer.gains);
        }
    }

    [Fact]
    public void FilteringSkipsTheFiltersNotGiven()
    {
        var a = FreightFixtures.Frete("A", carretas: Bau, carrocerias: ["CarroceriaBau"]);
        var b = FreightFixtures.Frete("B", carretas: ["CarretaSider"], start: "CafesDoLitoral");
        var c = FreightFixtures.Frete("C", carrocerias: ["CarroceriaBau"]);
        var list = FreightFixtures.JobList();
        var valongo = FreightFixtures.Empresa("TerminalValongo");

        // The arguments after the list are company, body category and trailer category; a null one
        // lets all definitions through. Results keep the order of the input.
        Assert.Equal([a, b, c], list.FiltrarFretes([a, b, c], null, null, null));
        Assert.Equal([a, c], list.FiltrarFretes([a, b, c], valongo, null, null));
        Assert.Equal([a, c], list.FiltrarFretes([a, b, c], null, FreightFixtures.Category("CarroceriaBau"), null));
        // Given together, the filters must all match: B starts elsewhere and C accepts no trailer,
        // so A alone remains.
        Assert.Equal([a], list.FiltrarFretes([a, b, c], valongo, FreightFixtures.Category("CarroceriaBau"), FreightFixtures.Category("CarretaBau")));
    }

    [Fact]
    public void EveryShippedCompanyOffersTrailerJobsThatItsTrailersCanCarry()
    {
        // No catalogue is installed in this test, so the offers come from the game's own
        // definitions and the yards from its own map.
        var map = MapLoader.Load().Map!;
        FreightFixtures.Manager();
        var list = FreightFixtures.JobList();
        var trailers = ReboqueDataListSO.GetDataList()!;

        foreach (var yard in map.Yards)
        {
            var offers = list.GerarFretesCarretas(yard.Company.empresa, LogisticJobList.MaxOffersPerCompany);
            // The lower bound of 1 is the point: a company in the map without a trailer job to
            // offer fails here.
            Assert.InRange(offers.Count, 1, LogisticJobList.MaxOffersPerCompany);
            Assert.All(offers, o =>
            {
                var frete = LogisticsData.GetFrete(o.freteScriptableId)!;
                // Compares references, so the map and the freight catalogue must share the same
                // company object, not two equal ones.
                Assert.Same(yard.Company.empresa, frete.startEmpresa);
                // An offer stores just the keys of its definition and trailer, so both are looked
                // up again before asking whether they fit.
                Assert.True(frete.CanLoad(trailers.GetReboque(o.reboqueData.scriptableObjectKey)!.cargoCategorySO));
                Assert.Contains(o.mass, frete.carretasPesos);
                Assert.True(o.gains > 0);
            });
        }
    }
}
