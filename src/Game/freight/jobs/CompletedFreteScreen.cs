using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.UI;
using Game.Core;
using Kits.Ads;

namespace Game.Freight;

/// <summary>
/// The result of a delivered job. <see cref="ShowCompletedFrete"/> pauses the game, credits the pay and km points
/// at once (saved), and offers to double the pay once, for 3 soft-currency coins or a watched rewarded advert.
/// Every credit happens at most once per shown result. The job service's record is never changed: the screen
/// works on its own copy, handed to <see cref="OnCloseCompletedFreteScreen"/> when it closes.
/// </summary>
public sealed class CompletedFreteScreen : ScreenView, IScreenSignleton
{
    public const int MarvaxsForX2 = 3;

    public Image? cargoIcon;
    public Text? cityInitialName;
    public Text? cityDestinyName;
    public Text? distance;
    public Text? mass;
    public Text? distanceTraveled;
    public Text? timeLapsed;
    public Text? baseMoney;
    public Text? moneyPerKm;
    public Text? cargoDamagePercent;
    public Text? cargoDamageMoneyLess;
    public Text? adBonusMoney;
    public Text? totalEarnings;
    public Text? kmEarnings;

    /// <summary>The cargo's name, shown beside its icon.</summary>
    public Text? cargoName;
    public Button? continueButton;
    public Button? watchAdButton;
    public Button? X2MarvaxButton;

    /// <summary>The doubling is offered for soft currency instead of an advert.</summary>
    public bool useMarvaxsForX2 = true;

    public FreteJobData? currentFrete;
    public bool gainsAplied;
    public bool adAplied;

    private bool closed = true;
    private bool buttonsBound;

    /// <summary>Raised once per shown result when the screen closes, with the screen's copy of the job.</summary>
    public static event Action<FreteJobData>? OnCloseCompletedFreteScreen;

    /// <summary>The job is paid by the older per-km rule (it has no pay of its own).</summary>
    public bool freteIsOldVersion => currentFrete is not null && FretePay.IsOldVersion(currentFrete);

    private LogisticsFrete? Frete => LogisticsData.GetFrete(currentFrete?.freteScriptableId);

    private static UserData User => GameDataContent.gameData.user;

    protected override void Awake()
    {
        base.Awake();
        // The interface may run the creation hook again for a screen it prepares; the buttons are bound once.
        if (!buttonsBound)
        {
            continueButton?.OnClick.AddListener(OnContinueButtonClicked);
            watchAdButton?.OnClick.AddListener(RequestWatchAd_DoubleGain);
            X2MarvaxButton?.OnClick.AddListener(RequestX2WithMarvaxs);
            buttonsBound = true;
        }
        if (canvasGroup is not null) canvasGroup.IgnoreParentGroups = true;
    }

    /// <summary>Shows the result of <paramref name="freteJob"/>: pauses, credits what it earned and fills the labels.</summary>
    public void ShowCompletedFrete(FreteJobData freteJob)
    {
        ArgumentNullException.ThrowIfNull(freteJob);
        gainsAplied = false;
        adAplied = false;
        closed = false;
        GameStateManager.Instance.SetState(GameState.Paused);
        currentFrete = new FreteJobData(freteJob);
        if (Frete is null) Debug.LogError($"[CompletedFreteScreen] The catalogue has no freight '{currentFrete.freteScriptableId}'; its route counts as 0 km");
        ApplyGains();
        Show();
        UpdateUI();
    }

    /// <summary>Credits what is not yet credited (the pay and km points, then the doubling when taken) and saves.</summary>
    public void ApplyGains()
    {
        if (currentFrete is null) return;
        var frete = Frete;
        if (!gainsAplied)
        {
            User.pMoney += FretePay.SinglePay(currentFrete, frete);
            User.pKmPoints += GetKMPoints(currentFrete);
            gainsAplied = true;
        }
        if (currentFrete.gameplayData.isAdBonusUsed && !adAplied)
        {
            // Doubling adds the same pay again, by the job's own rule, so the total shown is what was credited.
            User.pMoney += FretePay.SinglePay(currentFrete, frete);
            adAplied = true;
        }
        GameDataManager.SaveGame(true);
    }

    public int GetLossDamage(float damage, int baseGain) => FretePay.GetLossDamage(damage, baseGain);

    public int GetTotalGains(FreteJobData freteJobData) => FretePay.GetTotalGains(freteJobData);

    public int CalculateTotalEarnings(FreteJobData freteJob) => FretePay.CalculateTotalEarnings(freteJob, LogisticsData.GetFrete(freteJob.freteScriptableId));

    public int GetKMPoints(FreteJobData freteJobData) => FretePay.GetKMPoints(freteJobData, LogisticsData.GetFrete(freteJobData.freteScriptableId));

    /// <summary>Fills every label from the screen's job and its definition, and shows the doubling buttons that apply.</summary>
    public void UpdateUI()
    {
        if (currentFrete is null) return;
        var job = currentFrete;
        var progress = job.gameplayData;
        var frete = Frete;
        bool bonus = progress.isAdBonusUsed;

        if (cargoIcon is not null)
        {
            cargoIcon.Sprite = frete?.Carga?.icon;
            cargoIcon.Enabled = cargoIcon.Sprite is not null;
        }
        Set(cargoName, frete?.Carga?.LocalizedName ?? "");
        Set(mass, MassText(job.mass));
        Set(cityInitialName, PlaceText(frete?.startCity, frete?.startEmpresa));
        Set(cityDestinyName, PlaceText(frete?.endCity, frete?.endEmpresa));
        Set(distance, Number2(frete?.distanceKm ?? 0f) + " Km");
        Set(distanceTraveled, Number2(progress.distanceTraveled / 1000f) + " Km");
        Set(timeLapsed, TimeText(progress.elapsedTime));
        Set(cargoDamagePercent, Number2(progress.cargoDamage * 100f) + " %");
        Set(kmEarnings, Format("+ {0}", GetKMPoints(job)));

        if (freteIsOldVersion)
        {
            int total = FretePay.OldTotal(job, frete);
            Set(cargoDamageMoneyLess, Format("-$ {0}", FretePay.OldLossShown(job, frete)));
            Set(baseMoney, Format("$ {0}", FretePay.OldBase(frete)));
            Set(moneyPerKm, Format("$ {0} /Km", frete?.MoneyPerKm ?? 0));
            Set(adBonusMoney, Format("$ {0}", bonus ? total : 0));
            Set(totalEarnings, Format("$ {0}", CalculateTotalEarnings(job)));
        }
        else
        {
            int total = GetTotalGains(job);
            Set(cargoDamageMoneyLess, Format("-$ {0}", GetLossDamage(progress.cargoDamage, job.gains)));
            Set(baseMoney, Format("$ {0}", job.gains));
            Set(moneyPerKm, Format("$ {0} /Km", FretePay.GainsPerKm(job.gains, frete?.distanceKm ?? 0f)));
            Set(adBonusMoney, Format("$ {0}", bonus ? total : 0));
            Set(totalEarnings, Format("$ {0}", bonus ? total * 2 : total));
        }

        X2MarvaxButton?.GameObject.SetActive(!bonus && useMarvaxsForX2);
        watchAdButton?.GameObject.SetActive(AdService.CanShowAds() && !bonus && !useMarvaxsForX2);
    }

    /// <summary>Continue: credits anything left, then closes, after an interstitial advert in offline play on a phone.</summary>
    public void OnContinueButtonClicked()
    {
        if (closed) return;
        ApplyGains();
        if (adAplied || !GameplayManager.IsOfflineHostGameplay || !Application.IsMobilePlatform
            || !AdService.CanShowAds() || !AdService.IsInterstitialReady())
        {
            CloseCompletedFreteScreen();
            return;
        }
        AdService.ShowInterstitial(CloseCompletedFreteScreen);
    }

    /// <summary>Hides the screen, resumes play and hands the job on, once per shown result.</summary>
    public void CloseCompletedFreteScreen()
    {
        if (closed) return;
        closed = true;
        Hide();
        GameStateManager.Instance.SetState(GameState.Gameplay);
        if (currentFrete is not null) OnCloseCompletedFreteScreen?.Invoke(currentFrete);
    }

    /// <summary>
    /// Doubling by a rewarded advert. Every platform goes through the advertising service (on a desktop its advert
    /// card, as in the store), so the doubling is granted only for an advert watched to its end.
    /// </summary>
    public void RequestWatchAd_DoubleGain()
    {
        if (currentFrete is null || currentFrete.gameplayData.isAdBonusUsed) return;
        if (!AdService.CanShowAds())
        {
            PopupUI.ErrorMessage(Localization.GetText("Texto.ErroAnuncioNaoCarregado"), null);
            return;
        }
        if (!AdService.IsRewardedReady())
        {
            PopupUI.ErrorMessage(Localization.GetText("Texto.ErroExibirAnuncio"), null);
            return;
        }
        AdService.ShowRewarded(watched =>
        {
            if (watched) OnWatchAd_DoubleGain();
            else PopupUI.ErrorMessage(Localization.GetText("Texto.ErroResgatarRecompensa"), null);
        });
    }

    /// <summary>Doubling for 3 soft-currency coins; with fewer a warning and nothing taken.</summary>
    public void RequestX2WithMarvaxs()
    {
        if (currentFrete is null || currentFrete.gameplayData.isAdBonusUsed) return;
        if (User.pMarvaxs < MarvaxsForX2)
        {
            PopupUI.WarningMessage(Localization.GetText("Frases.Aviso.SemMarvaxsComDica"), null, false);
            return;
        }
        User.pMarvaxs -= MarvaxsForX2;
        OnWatchAd_DoubleGain();
    }

    /// <summary>Grants the doubling: marks it on the screen's job, credits it (saved) and refreshes the labels.</summary>
    public void OnWatchAd_DoubleGain()
    {
        if (currentFrete is null) return;
        currentFrete.gameplayData.isAdBonusUsed = true;
        ApplyGains();
        UpdateUI();
    }

    /// <summary>"{0} Kg", or above 10000 kg the tonnes with two decimals and " t".</summary>
    public static string MassText(int kg) =>
        kg > 10000 ? Number2(kg / 1000f) + " t" : Format("{0} Kg", kg);

    /// <summary>Hours (of a day), minutes and seconds; a broken time shows as zero.</summary>
    public static string TimeText(float seconds)
    {
        var time = float.IsFinite(seconds) && seconds > 0f ? TimeSpan.FromSeconds(Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds / 2)) : TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", time.Hours, time.Minutes, time.Seconds);
    }

    private static string PlaceText(LogisticsCity? city, LogisticsEmpresa? empresa) =>
        (city?.GetCityNameWithState() ?? "") + " | " + (empresa?.empresaName ?? "");

    private static string Number2(float value) => value.ToString("F2", CultureInfo.InvariantCulture);

    private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);

    private static void Set(Text? label, string content)
    {
        if (label is not null) label.Content = content;
    }

    /// <summary>Forgets the close handlers; for tests that start a fresh world.</summary>
    internal static void ResetForTests() => OnCloseCompletedFreteScreen = null;
}
