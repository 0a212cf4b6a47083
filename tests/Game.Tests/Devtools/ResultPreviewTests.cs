/*
 * Launches the game with the result preview flag and checks that the sample result appears on the
 * normal screen while the balance stays the same and no save file is written.
 */
using Game.Core;
using Game.Devtools;
using Game.Freight;
using Game.Tests.Interface;

namespace Game.Tests.Devtools;

public sealed class ResultPreviewTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ThePreviewShowsASampleResultWithoutCreditingIt()
    {
        using var ui = new GameUi(extraArgs: [ResultPreview.Flag], dataPath: folder.Path);
        // Read before the wait that lets the preview open, so a credit made by the screen would
        // show as a difference.
        int money = GameDataContent.gameData.user.pMoney;
        ui.Wait(0.5f);

        var screen = UIManager.GetScreen<CompletedFreteScreen>()!;
        Assert.True(screen.IsVisible);
        Assert.Equal(LogisticsData.Instance!.FreteList[0].freteKey, screen.currentFrete!.freteScriptableId);
        Assert.Equal("10.00 %", screen.cargoDamagePercent!.Content);
        Assert.StartsWith("$ ", screen.totalEarnings!.Content);
        Assert.Equal(money, GameDataContent.gameData.user.pMoney);
        Assert.False(File.Exists(Path.Combine(folder.Path, GameDataManager.SaveFileName)));
    }
}
