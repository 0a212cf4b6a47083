using Game.Core;
using Game.Freight;

namespace Game.Garage;

/// <summary>The selectors' warning popups and the freight-job test they share.</summary>
internal static class SelectorWarnings
{
    public const string TruckDuringJob = "Loja.Aviso.TrocarDuranteTrabalho";
    public const string TrailerDuringJob = "Frases.Aviso.NaoPodeTrocarReboqueEmTrabalho";
    public const string TrailerChanged = "Frases.Aviso.ReboqueTrocado";
    public const string NoTrailers = "Frases.Aviso.NaoPossuiReboques";
    public const string NoTrailersInGarage = "Frases.Aviso.NaoPossuiReboquesGaragem";

    /// <summary>A freight job is running (no job service means none).</summary>
    public static bool JobIsActive => ServiceLocator.TryGet(out LogisticJobManager jobs) && jobs.IsJobActive();

    public static void Show(string key) => PopupUI.WarningMessage(Localization.GetText(key), null, false);
}
