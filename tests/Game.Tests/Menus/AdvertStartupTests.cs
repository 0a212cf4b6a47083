/*
 * Checks that booting the game starts the advert service exactly once, by counting its log line
 * right after the boot and again a second later.
 */
using Engine.Logging;
using Kits.Ads;

namespace Game.Tests.Menus;

public sealed class AdvertStartupTests
{
    [Fact]
    public void TheStartUpStartsTheAdvertServiceOnceAndWaitsForNothing()
    {
        using var log = new LogCapture();
        using var game = new GameTestWorld();
        Assert.False(AdService.IsInitialized);

        game.Boot();

        Assert.True(AdService.IsInitialized);
        Assert.Equal(1, log.Count("[Ads] Advert service started"));
        game.World.StepSeconds(1f);
        Assert.Equal(1, log.Count("[Ads] Advert service started"));
    }
}
