namespace Game.Garage;

/// <summary>
/// What the shared selector screen (<see cref="VehicleSelectorUI"/>) asks of the truck or trailer selector that
/// opened it: the shown item's prices, browsing, selection, the store actions and the workshop.
/// </summary>
public interface IVehicleSelector
{
    /// <summary>Money price of the shown item.</summary>
    int Price { get; }

    /// <summary>Soft-currency price of the shown item.</summary>
    int PriceMarvaxs { get; }

    void Next();

    void Prev();

    void Select();

    void Unselect();

    void Alugar();

    void Buy();

    void BuyWithMarvaxs();

    void Customize();

    void Exit();

    bool IsSelected();

    bool CanUnselect();

    bool CanAlugar();

    bool HasAlugado();
}
