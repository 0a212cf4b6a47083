namespace Game.Freight;

/// <summary>
/// The pay rules of a delivered job, in single precision in the order written, each rounding half to even.
/// Jobs with a pay fixed at the offer (<c>gains</c> &gt; 0) lose 80 % of the damage share of it; older jobs saved
/// without one are paid per km of their definition. A missing definition counts as a route of 0 km.
/// </summary>
public static class FretePay
{
    public const float DamageLossShare = 0.8f;
    public const float LentTrailerPointsShare = 0.7f;

    /// <summary>Km points count 15 map metres per world metre, like the driven distance.</summary>
    public const float KmPointsPerKm = 15f;

    /// <summary>The job is paid by the older per-km rule.</summary>
    public static bool IsOldVersion(FreteJobData job) => job.gains == 0;

    /// <summary>(damage × 0.8) × pay, rounded.</summary>
    public static int GetLossDamage(float damage, int baseGain) => JobMoney.Round(damage * DamageLossShare * baseGain);

    /// <summary>The offer's pay less the damage loss.</summary>
    public static int GetTotalGains(FreteJobData job) => job.gains - GetLossDamage(job.gameplayData.cargoDamage, job.gains);

    /// <summary>The older rule's base: km × pay per km, rounded.</summary>
    public static int OldBase(LogisticsFrete? frete) => frete is null ? 0 : JobMoney.Round(frete.distanceKm * frete.MoneyPerKm);

    /// <summary>The older rule's damage loss as the screen shows it: damage × (km × pay per km), rounded.</summary>
    public static int OldLossShown(FreteJobData job, LogisticsFrete? frete) =>
        frete is null ? 0 : JobMoney.Round(job.gameplayData.cargoDamage * (frete.distanceKm * frete.MoneyPerKm));

    /// <summary>The older rule's pay before any doubling: base less damage × base, rounded.</summary>
    public static int OldTotal(FreteJobData job, LogisticsFrete? frete)
    {
        int basePay = OldBase(frete);
        return basePay - JobMoney.Round(job.gameplayData.cargoDamage * basePay);
    }

    /// <summary>The older rule's pay, doubled when the bonus is taken.</summary>
    public static int CalculateTotalEarnings(FreteJobData job, LogisticsFrete? frete)
    {
        int total = OldTotal(job, frete);
        return job.gameplayData.isAdBonusUsed ? total * 2 : total;
    }

    /// <summary>The pay before any doubling, by the job's rule: what the first credit adds and the doubling adds again.</summary>
    public static int SinglePay(FreteJobData job, LogisticsFrete? frete) => IsOldVersion(job) ? OldTotal(job, frete) : GetTotalGains(job);

    /// <summary>(km × 15) × (mass / 10000), × 0.7 for a lent trailer; less 80 % of the damage share of it rounded.</summary>
    public static int GetKMPoints(FreteJobData job, LogisticsFrete? frete)
    {
        float distance = frete?.distanceKm ?? 0f;
        float a = distance * KmPointsPerKm * (job.mass / 10000f);
        if (job.isReboque && job.reboqueType == ReboqueType.ReboqueEmpresa) a *= LentTrailerPointsShare;
        int c = JobMoney.Round(a);
        return JobMoney.Round(a - JobMoney.Round(job.gameplayData.cargoDamage * DamageLossShare * c));
    }

    /// <summary>Pay per km of an offer's pay, rounded; 0 for a route without length.</summary>
    public static int GainsPerKm(int gains, float distanceKm) => distanceKm > 0f ? JobMoney.Round(gains / distanceKm) : 0;
}
