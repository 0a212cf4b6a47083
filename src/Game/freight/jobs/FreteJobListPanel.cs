using Engine.Assets;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Garage;
using Game.Vehicles;

namespace Game.Freight;

/// <summary>
/// One company's offers for the player's truck (body jobs) or its trailer (trailer jobs), up to <see cref="countFretes"/>.
/// Play is paused while the list is open. The choice leaves through <see cref="OnSelectFrete"/>: an offer, or null
/// when the player leaves without one. Offers are made afresh, in a new order, every time the list opens.
/// </summary>
public sealed class FreteJobListPanel : ScreenView, IScreenSignleton
{
    public const string ExitWarningKey = "Fretes.SairSemSelecionar";

    /// <summary>Last body and trailer offers, kept for the run.</summary>
    public static List<FreteJobData> fretesDisponiveisCarroceria = new();
    public static List<FreteJobData> fretesDisponiveisCarreta = new();

    public Template? cardTemplate;
    public Transform? content;
    public Button? recreateFretesWithAdButton;
    public Button? closeButton;
    public GameObject? dontHaveFretesPanel;
    public List<FreteJobData> fretesDisponiveis = new();
    public string? lastVehicleKey;
    public string? lastReboqueKey;
    public LogisticsEmpresa? empresa;
    public int countFretes = LogisticJobList.MaxOffersPerCompany;

    /// <summary>Shown after this screen hides, when set.</summary>
    public ScreenView? OnHideScreen;

    private bool bound;

    /// <summary>The chosen offer, or null when the list is left without a choice.</summary>
    public static event Action<FreteJobData?>? OnSelectFrete;

    protected override void Awake()
    {
        base.Awake();
        if (bound) return;
        recreateFretesWithAdButton?.OnClick.AddListener(ReCreateFretes);
        closeButton?.OnClick.AddListener(Exit);
        bound = true;
    }

    /// <summary>
    /// Lists <paramref name="StartEmpresa"/>'s offers, pauses and shows. Returns false, leaving play running, when
    /// there is no truck in the world or the selected truck is not in the catalogue: then no list can be chosen.
    /// </summary>
    public bool ShowFretes(LogisticsEmpresa? StartEmpresa, int count)
    {
        if (!FreteOfferSource.TruckIsSpawned || GetVehicleData() is null)
        {
            Debug.LogWarning("[FreteJobListPanel] No spawned truck with a catalogue entry; the offer list stays closed");
            return false;
        }
        empresa = StartEmpresa;
        countFretes = Math.Max(0, count);
        ForgetListsOfOtherVehicles();
        ReloadFretes();
        GameStateManager.Instance.SetState(GameState.Paused);
        Show();
        return true;
    }

    /// <summary>As <see cref="ShowFretes"/> over the whole catalogue, without pausing.</summary>
    public void SearchFretes(int count)
    {
        if (GetVehicleData() is null) return;
        empresa = null;
        countFretes = Math.Max(0, count);
        ForgetListsOfOtherVehicles();
        ReloadFretes();
        Show();
    }

    public void ReloadFretes()
    {
        if (!ServiceLocator.TryGet(out LogisticJobList list) || !list.IsAlive())
        {
            Debug.LogWarning("[FreteJobListPanel] No job list service; no offers");
            ShowList(new List<FreteJobData>());
            return;
        }
        var truck = FreteOfferSource.TruckIsSpawned ? GetVehicleData() : null;
        var own = FreteOfferSource.TruckIsSpawned ? FreteOfferSource.CoupledOwnTrailer() : null;
        fretesDisponiveisCarreta = FreteOfferSource.TrailerOffers(list, own, empresa, countFretes);
        if (FreteOfferSource.BodyOffers(list, truck, empresa, countFretes) is { } body) fretesDisponiveisCarroceria = body;
        ShowList(ShownList());
    }

    public void ReCreateFretes()
    {
        fretesDisponiveisCarreta = new List<FreteJobData>();
        fretesDisponiveisCarroceria = new List<FreteJobData>();
        ReloadFretes();
        FreteOfferSource.RebuildCards(content, cardTemplate, fretesDisponiveis, SelectFrete);
    }

    public void SelectFrete(FreteJobData? frete)
    {
        OnSelectFrete?.Invoke(frete);
        Hide();
    }

    /// <summary>Close button: leaving without a job asks first.</summary>
    public void Exit() => PopupUI.WarningMessage(Localization.GetText(ExitWarningKey), () => SelectFrete(null), true);

    public VehicleDataSO? GetVehicleData() => FreteOfferSource.SelectedVehicleData();

    public override void OnShowComplete() => FreteOfferSource.RebuildCards(content, cardTemplate, fretesDisponiveis = ShownList(), SelectFrete);

    public override void OnHideComplete()
    {
        GameStateManager.Instance.SetState(GameState.Gameplay);
        FreteOfferSource.ClearCards(content);
        OnHideScreen?.Show();
    }

    private List<FreteJobData> ShownList() =>
        GetVehicleData()?.vehicleType == VehicleType.SemiTruck ? fretesDisponiveisCarreta : fretesDisponiveisCarroceria;

    private void ShowList(List<FreteJobData> shown)
    {
        fretesDisponiveis = shown;
        dontHaveFretesPanel?.SetActive(shown.Count == 0);
    }

    private void ForgetListsOfOtherVehicles()
    {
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
    }

    /// <summary>Empties the kept offers and the choice handlers; for tests that start a fresh world.</summary>
    internal static void ResetForTests()
    {
        fretesDisponiveisCarroceria = new List<FreteJobData>();
        fretesDisponiveisCarreta = new List<FreteJobData>();
        OnSelectFrete = null;
    }
}
