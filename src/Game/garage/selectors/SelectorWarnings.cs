using Game.Core;

namespace Game.Garage;

/// <summary>The selectors' own warning texts beside the garages' (<see cref="StoreTexts"/>), and their popup.</summary>
internal static class SelectorWarnings
{
    public const string TrailerChanged = "Frases.Aviso.ReboqueTrocado";
    public const string NoTrailersInGarage = "Frases.Aviso.NaoPossuiReboquesGaragem";

    public static void Show(string key) => PopupUI.WarningMessage(Localization.GetText(key), null, false);
}
