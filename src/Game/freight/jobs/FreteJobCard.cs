using System.Globalization;
using Engine.UI;
using Game.Core;

namespace Game.Freight;

/// <summary>
/// The labels of one job card, shared by the offer cards, the preview and the current-job screen, and the rules
/// that fill them from a job and its definition.
/// </summary>
public sealed class FreteJobCard
{
    public Image? cargoIcon;
    public Text? cityInitialName;
    public Text? cityDestinyName;
    public Text? distance;
    public Text? money;
    public Text? moneyPerKm;
    public Text? mass;

    /// <summary>The cargo's name.</summary>
    public Text? cargoName;

    /// <summary>What carries the cargo: the player's own trailer, one lent by the company, or the truck's own body.</summary>
    public Text? carrier;

    public const string OwnTrailerKey = "Frete.CarretaPropria";
    public const string LentTrailerKey = "Frete.CarretaEmprestada";
    public const string TruckBodyKey = "Frete.CarroceriaCaminhao";

    /// <summary>Fills the card. An offer-list card always shows the offer's own pay; the other cards show the per-km rule's pay for a job without one.</summary>
    public void Fill(FreteJobData job, bool listCard)
    {
        ArgumentNullException.ThrowIfNull(job);
        var frete = LogisticsData.GetFrete(job.freteScriptableId);
        if (cargoIcon is not null)
        {
            cargoIcon.Sprite = frete?.Carga?.icon;
            cargoIcon.Enabled = cargoIcon.Sprite is not null;
        }
        Set(mass, CompletedFreteScreen.MassText(job.mass));
        Set(cargoName, frete?.Carga?.LocalizedName ?? "-");
        if (carrier is not null) Set(carrier, Localization.GetText(CarrierKey(job)));
        Set(cityInitialName, Place(frete?.startCity, frete?.startEmpresa));
        Set(cityDestinyName, Place(frete?.endCity, frete?.endEmpresa));
        float km = frete?.distanceKm ?? 0f;
        Set(distance, km.ToString("F2", CultureInfo.InvariantCulture) + " Km");
        if (listCard || !FretePay.IsOldVersion(job))
        {
            Set(money, "$ " + job.gains.ToString(CultureInfo.InvariantCulture));
            Set(moneyPerKm, "$ " + FretePay.GainsPerKm(job.gains, km).ToString(CultureInfo.InvariantCulture) + " / Km");
        }
        else
        {
            int perKm = frete?.MoneyPerKm ?? 0;
            Set(money, "$ " + (km * perKm).ToString(CultureInfo.InvariantCulture));
            Set(moneyPerKm, "$ " + perKm.ToString(CultureInfo.InvariantCulture) + " /Km");
        }
    }

    /// <summary>The card of no job: no icon and dashes.</summary>
    public void FillEmpty()
    {
        if (cargoIcon is not null) cargoIcon.Enabled = false;
        Set(mass, "--- Kg");
        Set(cargoName, "-");
        Set(carrier, "-");
        Set(cityInitialName, "- | -");
        Set(cityDestinyName, "- | -");
        Set(distance, "- Km");
        Set(money, "$ -");
        Set(moneyPerKm, "$ - /Km");
    }

    /// <summary>The text key naming what carries the job's cargo.</summary>
    public static string CarrierKey(FreteJobData job) =>
        !job.isReboque ? TruckBodyKey : job.reboqueType == ReboqueType.ReboqueEmpresa ? LentTrailerKey : OwnTrailerKey;

    private static string Place(LogisticsCity? city, LogisticsEmpresa? empresa) =>
        (city?.GetCityNameWithState() ?? "") + " | " + (empresa?.empresaName ?? "");

    private static void Set(Text? label, string content)
    {
        if (label is not null) label.Content = content;
    }
}
