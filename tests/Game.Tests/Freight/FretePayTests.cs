/*
 * Checks the two pay rules for a freight job: the newer one based on the gains stored in the job,
 * and the older one, for jobs with zero gains, that pays by route length. Route and Job build
 * minimal records, and the theories feed them through the static FretePay methods. The expected
 * numbers also pin the rounding.
 */
using Game.Freight;

namespace Game.Tests.Freight;

public sealed class FretePayTests
{
    private static LogisticsFrete Route(float km, int moneyPerKm = 22) => new() { distanceKm = km, MoneyPerKm = moneyPerKm };

    /// <summary>
    /// The nested braces set values on the gameplay record that FreteJobData creates for itself, so
    /// that record must not be null on a new job.
    /// </summary>
    private static FreteJobData Job(int gains, int mass, float damage, bool lent = false, bool bonus = false) => new()
    {
        gains = gains,
        mass = mass,
        isReboque = lent,
        reboqueType = lent ? ReboqueType.ReboqueEmpresa : ReboqueType.ReboquePlayer,
        gameplayData = { cargoDamage = damage, isAdBonusUsed = bonus },
    };

    /// <summary>
    /// Loss is gains × damage × 0.8 with ties to even: 5 × 0.625 × 0.8 = 2.5 gives 2, and 7 gives
    /// 3.5 and so 4. Those two rows share 7 points, so points do not follow gains; the lent row's
    /// 6762 is 70% of the 9660 beside it.
    /// </summary>
    [Theory]
    // gains, km, mass, damage, lent trailer -> loss, total, km points
    [InlineData(70000, 350f, 20000, 0f, false, 0, 70000, 10500)]
    [InlineData(70000, 350f, 20000, 0.1f, false, 5600, 64400, 9660)]
    [InlineData(49000, 350f, 20000, 0.1f, true, 3920, 45080, 6762)]
    [InlineData(70000, 350f, 20000, 1f, false, 56000, 14000, 2100)]
    [InlineData(5, 1f, 10000, 0.625f, false, 2, 3, 7)]
    [InlineData(7, 1f, 10000, 0.625f, false, 4, 3, 7)]
    [InlineData(1, 0f, 0, 0.5f, false, 0, 1, 0)]
    public void TheNewRuleLosesEightyPercentOfTheDamageShare(int gains, float km, int mass, float damage, bool lent, int loss, int total, int points)
    {
        var job = Job(gains, mass, damage, lent);

        Assert.Equal(loss, FretePay.GetLossDamage(damage, gains));
        Assert.Equal(total, FretePay.GetTotalGains(job));
        Assert.Equal(total, FretePay.SinglePay(job, Route(km)));
        Assert.Equal(points, FretePay.GetKMPoints(job, Route(km)));
    }

    /// <summary>
    /// Here the whole damage share is lost: 2200 × 0.25 = 550. The bonus doubles what remains, 1650
    /// to 3300, but not the shown loss. Ties go to even: 16.5 gives 16 and 27.5 gives 28.
    /// </summary>
    [Theory]
    // km, pay per km, damage, bonus -> base, shown loss, total credited
    [InlineData(100f, 22, 0f, false, 2200, 0, 2200)]
    [InlineData(100f, 22, 0f, true, 2200, 0, 4400)]
    [InlineData(100f, 22, 0.25f, false, 2200, 550, 1650)]
    [InlineData(100f, 22, 0.25f, true, 2200, 550, 3300)]
    [InlineData(0.75f, 22, 0f, false, 16, 0, 16)]
    [InlineData(1.25f, 22, 0f, false, 28, 0, 28)]
    [InlineData(0f, 22, 0.5f, true, 0, 0, 0)]
    public void TheOldRulePaysPerKm(float km, int moneyPerKm, float damage, bool bonus, int basePay, int loss, int total)
    {
        var job = Job(0, 10000, damage, bonus: bonus);
        var frete = Route(km, moneyPerKm);

        Assert.True(FretePay.IsOldVersion(job));
        Assert.Equal(basePay, FretePay.OldBase(frete));
        Assert.Equal(loss, FretePay.OldLossShown(job, frete));
        Assert.Equal(total, FretePay.CalculateTotalEarnings(job, frete));
    }

    [Fact]
    public void AJobWhoseDefinitionIsGoneCountsNoRoute()
    {
        var job = Job(0, 20000, 0f);

        Assert.Equal(0, FretePay.CalculateTotalEarnings(job, null));
        Assert.Equal(0, FretePay.GetKMPoints(job, null));
        // A job with stored gains is still paid in full, because the newer rule needs no route for
        // the money.
        Assert.Equal(500, FretePay.SinglePay(Job(500, 20000, 0f), null));
    }

    /// <summary>
    /// Fractions are dropped in these rows, 333.3 to 333 and 2.5 to 2, and a zero or negative
    /// length gives 0 instead of a division.
    /// </summary>
    [Theory]
    [InlineData(70000, 350f, 200)]
    [InlineData(1000, 3f, 333)]
    [InlineData(5, 2f, 2)]
    [InlineData(1000, 0f, 0)]
    [InlineData(1000, -1f, 0)]
    public void PayPerKmIsZeroForARouteWithoutLength(int gains, float km, int expected) =>
        Assert.Equal(expected, FretePay.GainsPerKm(gains, km));
}
