/*
 * Gathers freight offers from the companies into two static lists, one for semi trucks and one for
 * other vehicles, and shows the list that fits the selected vehicle as cards. ShowFretes drops a
 * list whose selection key has changed, searches, then calls Show; the cards are built in
 * OnShowComplete and removed in OnHideComplete. A picked card ends in SelectFrete, which raises
 * the static event and hides the panel. The lists are shared by all instances, while the keys that
 * decide when to drop them belong to each instance.
 */
using Engine.Assets;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Garage;

namespace Game.Freight;

/// <summary>
/// The offers of every registered company, up to <see cref="countFretes"/> each, without pausing. A choice does
/// not start the job: it leaves through <see cref="OnSelectFrete"/> for the job flow to lead the player to its start.
/// </summary>
public sealed class SearchFreteEmpresasPanel : ScreenView, IScreenSignleton
{
    public static List<FreteJobData> fretesDisponiveisCarroceria = new();
    public static List<FreteJobData> fretesDisponiveisCarreta = new();

    public Template? cardTemplate;
    public Transform? content;
    public Button? recreateFretesWithAdButton;
    public Button? closeButton;
    public List<FreteJobData> fretesDisponiveis = new();
    public string? lastVehicleKey;
    public string? lastReboqueKey;
    public int countFretes = LogisticJobList.MaxOffersPerCompany;
    public ScreenView? OnHideScreen;

    /// <summary>
    /// Keeps a second Awake from adding the button listeners again, which would run each click
    /// twice.
    /// </summary>
    private bool bound;

    public static event Action<FreteJobData?>? OnSelectFrete;

    protected override void Awake()
    {
        base.Awake();
        if (bound) return;
        recreateFretesWithAdButton?.OnClick.AddListener(ReCreateFretes);
        closeButton?.OnClick.AddListener(Hide);
        bound = true;
    }

    public void ShowFretes(int count)
    {
        countFretes = Math.Max(0, count);
        // The old list must go before the search, because the search can leave it untouched and
        // would then show offers made for the previous vehicle.
        if (FreteOfferSource.SelectedVehicleKey != lastVehicleKey)
        {
            lastVehicleKey = FreteOfferSource.SelectedVehicleKey;
            fretesDisponiveisCarroceria = new List<FreteJobData>();
        }
        if (FreteOfferSource.SelectedReboqueKey != lastReboqueKey)
        {
            lastReboqueKey = FreteOfferSource.SelectedReboqueKey;
            fretesDisponiveisCarreta = new List<FreteJobData>();
        }
        SearchFretesOnScene();
        Show();
    }

    /// <summary>Gathers the offers of all companies into this panel's lists.</summary>
    public void SearchFretesOnScene()
    {
        if (!ServiceLocator.TryGet(out LogisticJobList list) || !list.IsAlive()) return;
        var (carreta, carroceria) = FreteOfferSource.AllCompanies(list, countFretes);
        fretesDisponiveisCarreta = carreta;
        // A null result keeps the offers already held, while the carreta list is replaced on every
        // search.
        if (carroceria is not null) fretesDisponiveisCarroceria = carroceria;
    }

    public void ReCreateFretes()
    {
        fretesDisponiveisCarreta = new List<FreteJobData>();
        fretesDisponiveisCarroceria = new List<FreteJobData>();
        SearchFretesOnScene();
        // No Show follows here, so OnShowComplete cannot be relied on to redraw the cards.
        FreteOfferSource.RebuildCards(content, cardTemplate, fretesDisponiveis = ShownList(), SelectFrete);
    }

    public void SelectFrete(FreteJobData? frete)
    {
        // Subscribers run before the panel starts to hide, and they receive a null choice as it
        // is.
        OnSelectFrete?.Invoke(frete);
        Hide();
    }

    public override void OnShowComplete() => FreteOfferSource.RebuildCards(content, cardTemplate, fretesDisponiveis = ShownList(), SelectFrete);

    public override void OnHideComplete()
    {
        FreteOfferSource.ClearCards(content);
        OnHideScreen?.Show();
    }

    /// <summary>
    /// With no selected vehicle data the comparison is false, so the carroceria list is shown.
    /// </summary>
    private static List<FreteJobData> ShownList() =>
        FreteOfferSource.SelectedVehicleData()?.vehicleType == VehicleType.SemiTruck ? fretesDisponiveisCarreta : fretesDisponiveisCarroceria;

    internal static void ResetForTests()
    {
        fretesDisponiveisCarroceria = new List<FreteJobData>();
        fretesDisponiveisCarreta = new List<FreteJobData>();
        OnSelectFrete = null;
    }
}
