/*
 * Checks the conversion of old saves from outside the game. The fixtures write both old files into
 * a temporary folder, the built game runs there for a set number of frames, and its exit code, log
 * lines and the folder are examined afterwards. The folder is the only thing test and game share,
 * so the files must be written before the start and read after the run.
 */
using static Game.Tests.Core.OldSaveFixtures;

namespace Game.Tests.Core;

/// <summary>The built game started headless on a data folder left by an older version.</summary>
public sealed class OldSavesRealGameTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheOldFilesAreMergedIntoUserGcAndTheDuplicateCheckRuns()
    {
        // Four trucks go in and three come out: R4406x4 is not carried over, while the two
        // URBANO816BAU both stay and set off the duplicate report.
        WriteDataGc(data.Path, Progress("older", money: 2000).WithTrucks("R4406x4", "URBANO816BAU", "URBANO816BAU").WithTrailers("CARRETA_BAU_3E"));
        WriteSaveFileEs3(data.Path, Progress("newer", pMoney: 5000).WithTrucks("PIONEIRO4606x2").WithTrailers("CARRETA_BAU_3E"));

        var run = RealGame.Start(data.Path, "--batchmode", "--frames", "120");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.Errors);
        Assert.Contains(run.Lines, line => line.Contains("Convertendo arquivos de progresso antigos"));
        Assert.Contains(run.Lines, line => line.Contains("Arquivos antigos convertidos: 3 caminhões, 2 reboques, saldo 7000"));
        Assert.Contains(run.Lines, line => line.Contains("Checando veiculos duplicados"));
        Assert.Contains(run.Lines, line => line.Contains("existe veiculos duplicados na garagem"));
        Assert.DoesNotContain(run.Lines, line => line.Contains(LegacyPassword) || line.Contains(SavePassword));

        Assert.False(File.Exists(DataGc(data.Path)));
        Assert.False(File.Exists(SaveFileEs3(data.Path)));
        var stored = ReadUserGc(data.Path);
        // The player id comes from "SaveFile.es3"; the balance adds Money 2000 from one file to
        // pMoney 5000 from the other.
        Assert.Equal(("newer", 7000), (stored.user.UserUID, stored.user.pMoney));
        Assert.Equal(new[] { "URBANO816BAU", "URBANO816BAU", "PIONEIRO4606x2" }, stored.vehicleInventory.vehicles.Select(v => v.scriptableObjectKey));
        Assert.Equal(new[] { "CARRETA_BAU_3E", "CARRETA_BAU_3E" }, stored.vehicleInventory.reboques.Select(r => r.scriptableObjectKey));
    }
}
