/*
 * Checks the plain freight records: the pay, matching and naming methods of a definition, and the
 * defaults and copying of a job. The tests build records directly, without a game world, and most
 * stand on a single new object. The copy tests matter most for saved games, as a job must be
 * duplicated with its nested records and survive ones that are null.
 */
using System.Numerics;
using Engine.Logging;
using Game.Core;
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class FreteRecordsTests
{
    /// <summary>
    /// Pay is mass × km × base / 10000: 20000 × 350 × 100 / 10000 = 70000. Ties go to the even
    /// number, so 2.5 gives 2 and 3.5 gives 4, and a zero in any factor gives 0.
    /// </summary>
    [Theory]
    [InlineData(20000, 350f, 100, 70000)]
    [InlineData(0, 350f, 100, 0)]
    [InlineData(20000, 0f, 100, 0)]
    [InlineData(20000, 350f, 0, 0)]
    [InlineData(5000, 1f, 100, 50)]
    [InlineData(25, 1f, 100, 0)]
    [InlineData(250, 1f, 100, 2)]
    [InlineData(350, 1f, 100, 4)]
    [InlineData(27000, 61.3f, 100, 16551)]
    public void PayPerMassRoundsTiesToEven(int mass, float km, int ganhoBase, int expected)
    {
        var frete = new LogisticsFrete { distanceKm = km, GanhoBase = ganhoBase };

        Assert.Equal(expected, frete.GetGainPerMass(mass));
    }

    [Fact]
    public void ADefinitionStartsWithItsDefaults()
    {
        var frete = new LogisticsFrete();

        Assert.Equal((100, 5000, 22, 1.5f, true), (frete.GanhoBase, frete.MaxGain, frete.MoneyPerKm, frete.XpFactor, frete.avaliableOnList));
        Assert.Null(frete.GetAnyCarretaCargo());
        // Missing cargo and cities become empty text while the separators stay, which explains the
        // two spaces after the brackets.
        Assert.Equal("[]  - ", frete.GetScriptableName());
    }

    [Fact]
    public void CategoriesAreMatchedByIdentityAcrossBodiesAndTrailers()
    {
        var bau = new CargoCategorySO { key = "bau" };
        var sider = new CargoCategorySO { key = "sider" };
        // The braces add to lists the definition already creates, so those lists must exist on a
        // new object.
        var frete = new LogisticsFrete { carroceriasAceitas = { bau }, carretasAceitas = { sider }, carroceriaPesos = { 5000 }, carretasPesos = { 20000, 25000 } };

        Assert.True(frete.CanLoad(bau));
        Assert.True(frete.CanLoad(sider));
        // An equal key is not enough: a second category object with key bau is refused, as is
        // null.
        Assert.False(frete.CanLoad(new CargoCategorySO { key = "bau" }));
        Assert.False(frete.CanLoad(null));
        // Truck body masses come before trailer masses, each in its stored order.
        Assert.Equal([5000, 20000, 25000], frete.GetAllWeights());
        Assert.Same(sider, frete.GetAnyCarretaCargo());
    }

    [Fact]
    public void TheEditorLabelNamesCargoAndCities()
    {
        var frete = new LogisticsFrete
        {
            Carga = new LogisticsCarga { cargaDisplayName = "Soja em grãos" },
            startCity = new LogisticsCity { city = "Campinas" },
            endCity = new LogisticsCity { city = "Santos" },
        };

        Assert.Equal("[Soja em grãos] Campinas - Santos", frete.GetScriptableName());
    }

    /// <summary>
    /// A null map and an empty scene name both return an empty string, but each logs its own error
    /// ending in the definition's name; a valid name logs no error.
    /// </summary>
    [Theory]
    [InlineData(false, "", "MAPA ref nulo! F1")]
    [InlineData(true, "", "MAPA string vazio! F1")]
    [InlineData(true, "map", null)]
    public void TheSceneNameLogsAMissingMap(bool hasMap, string sceneName, string? error)
    {
        using var log = new LogCapture();
        var frete = new LogisticsFrete { Name = "F1", map = hasMap ? new LogisticsMap { sceneName = sceneName } : null };

        Assert.Equal(sceneName, frete.GetSceneName());
        if (error is null) Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        else Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == error);
    }

    [Fact]
    public void AFreshJobIsEmptyWithItsSubRecords()
    {
        var job = new FreteJobData();

        // The id is null rather than empty, and HasFrete is false on a job without one.
        Assert.Null(job.freteScriptableId);
        Assert.False(job.HasFrete);
        Assert.Equal(FreteJobState.Iniciando, job.jobState);
        Assert.Equal(CargaState.NaoCarregado, job.cargaState);
        Assert.Equal(ReboqueType.ReboquePlayer, job.reboqueType);
        // The nested records exist from the start, so callers can write into them without creating
        // them first.
        Assert.NotNull(job.vehicleAlugado);
        Assert.NotNull(job.reboqueData);
        Assert.NotNull(job.gameplayData);
    }

    [Fact]
    public void ACopiedJobSharesNoSubRecord()
    {
        // The source fills its fields with values unlike the defaults, so a field the copy
        // constructor skips shows up as a difference in the comparisons below.
        var source = new FreteJobData
        {
            freteScriptableId = "F1", mass = 20000, gains = 70000, isVehicleAlugado = true, playerSavedVehicleKey = "truck",
            vehicleAlugado = new VehicleItemInventory { saveKey = "rented", scriptableObjectKey = "R440" },
            isReboque = true, reboqueType = ReboqueType.ReboqueEmpresa,
            reboqueData = new ReboqueItemInventory { saveKey = "RANDOM_TRAILER_x", scriptableObjectKey = "CARRETA_BAU_3E" },
            gameplayData = new FreteGameplayData
            {
                distanceTraveled = 1200f, elapsedTime = 61f, cargoDamage = 0.25f, lastScene = "map",
                lastPosition = new Vector3(1, 2, 3), lastRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f),
                trailerLastPosition = new Vector3(4, 5, 6), trailerLastRotation = Quaternion.Identity, isAdBonusUsed = true,
            },
            jobState = FreteJobState.Entregando, cargaState = CargaState.Carregado,
        };

        var copy = new FreteJobData(source);
        // Only the copy's nested records are changed; if one were shared, the source checks at the
        // end would see the new value.
        copy.gameplayData.cargoDamage = 0.9f;
        copy.gameplayData.isAdBonusUsed = false;
        copy.reboqueData.saveKey = "other";
        copy.vehicleAlugado.saveKey = "other";

        Assert.Equal(("F1", 20000, 70000, true, "truck"), (copy.freteScriptableId, copy.mass, copy.gains, copy.isVehicleAlugado, copy.playerSavedVehicleKey));
        Assert.Equal((true, ReboqueType.ReboqueEmpresa, FreteJobState.Entregando, CargaState.Carregado),
            (copy.isReboque, copy.reboqueType, copy.jobState, copy.cargaState));
        Assert.Equal("CARRETA_BAU_3E", copy.reboqueData.scriptableObjectKey);
        Assert.Equal(new Vector3(4, 5, 6), copy.gameplayData.trailerLastPosition);
        Assert.Equal(source.gameplayData.lastRotation, copy.gameplayData.lastRotation);
        Assert.Equal(1200f, copy.gameplayData.distanceTraveled);
        // From here the source is checked: its damage is still 0.25, not the 0.9 written to the
        // copy.
        Assert.Equal(0.25f, source.gameplayData.cargoDamage);
        Assert.True(source.gameplayData.isAdBonusUsed);
        Assert.Equal("RANDOM_TRAILER_x", source.reboqueData.saveKey);
        Assert.Equal("rented", source.vehicleAlugado.saveKey);
    }

    [Fact]
    public void ASavedJobWithEmptySubRecordsCopiesIntoAWholeOne()
    {
        // The null values override the records a new job creates, imitating a save in which they
        // are empty.
        var saved = new FreteJobData { freteScriptableId = "F1", vehicleAlugado = null!, reboqueData = null!, gameplayData = null! };

        var copy = new FreteJobData(saved);

        // The copy constructor must replace each null record with a fresh one instead of failing
        // or passing the null on.
        Assert.NotNull(copy.vehicleAlugado);
        Assert.NotNull(copy.reboqueData);
        Assert.NotNull(copy.gameplayData);
    }

    [Fact]
    public void TheJobStatesKeepTheirStoredNumbers()
    {
        // GetValues returns the members in ascending numeric order, so adding a member or leaving
        // a gap fails here. Saved jobs hold these numbers, so changing them would alter the
        // meaning of existing saves.
        Assert.Equal([0, 1, 2, 3, 4, 5], Enum.GetValues<FreteJobState>().Select(s => (int)s));
        Assert.Equal([0, 1, 2], Enum.GetValues<CargaState>().Select(s => (int)s));
        Assert.Equal([0, 1], Enum.GetValues<ReboqueType>().Select(s => (int)s));
    }
}
