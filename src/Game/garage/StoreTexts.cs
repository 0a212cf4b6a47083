using System.Globalization;

namespace Game.Garage;

/// <summary>The text keys of the garages and stores, and how their prices read.</summary>
public static class StoreTexts
{
    public const string NotEnoughBalance = "Texto.SaldoInsuficiente";
    public const string AdvertNotLoaded = "Texto.AnuncioNaoCarregado";
    public const string AdvertNotRewarded = "Texto.ErroResgatarRecompensa";
    public const string TruckOwned = "Loja.Aviso.VeiculoJaPossuido";
    public const string TrailerOwned = "Loja.Aviso.ReboqueJaPossuido";
    public const string ConfirmTruck = "Loja.Aviso.ConfirmarCompraVeiculo";
    public const string ConfirmTrailer = "Loja.ConfirmarCompraReboque";
    public const string TruckBought = "Loja.Aviso.VeiculoCompradoComSucesso";
    public const string TrailerBought = "Loja.Aviso.ReboqueComprado";
    public const string Rented = "Loja.Aviso.AlugadoComSucesso";
    public const string TruckDuringJob = "Loja.Aviso.TrocarDuranteTrabalho";
    public const string TrailerDuringJob = "Frases.Aviso.NaoPodeTrocarReboqueEmTrabalho";
    public const string NoTrailers = "Frases.Aviso.NaoPossuiReboques";

    /// <summary>The whole number in the current culture's "N0" form (thousands separators, no decimals).</summary>
    public static string Number(int value) => value.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>A money price: "$ " and the number.</summary>
    public static string Money(int value) => "$ " + Number(value);

    /// <summary>A soft-currency price in a confirmation: the number and " marvaxs".</summary>
    public static string Marvaxs(int value) => Number(value) + " marvaxs";
}
