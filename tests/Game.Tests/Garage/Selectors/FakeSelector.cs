/*
 * Stands in for a real selector: its operations change no state and only append their own names to
 * Calls, in call order, so a test can check what a click led to. Select leaves Selected as it was;
 * a test that needs the new answer sets it itself.
 */
using Game.Garage;

namespace Game.Tests.Garage.Selectors;

/// <summary>A selector whose answers a test sets, recording the operations the screen calls.</summary>
internal sealed class FakeSelector : IVehicleSelector
{
    public List<string> Calls { get; } = new();

    public int Price { get; set; }

    public int PriceMarvaxs { get; set; }

    public bool Selected { get; set; }

    public bool Unselectable { get; set; }

    public bool Rentable { get; set; }

    public void Next() => Calls.Add(nameof(Next));

    public void Prev() => Calls.Add(nameof(Prev));

    public void Select() => Calls.Add(nameof(Select));

    public void Unselect() => Calls.Add(nameof(Unselect));

    public void Alugar() => Calls.Add(nameof(Alugar));

    public void Buy() => Calls.Add(nameof(Buy));

    public void BuyWithMarvaxs() => Calls.Add(nameof(BuyWithMarvaxs));

    public void Customize() => Calls.Add(nameof(Customize));

    public void Exit() => Calls.Add(nameof(Exit));

    public bool IsSelected() => Selected;

    public bool CanUnselect() => Unselectable;

    public bool CanAlugar() => Rentable;

    /// <summary>
    /// Fixed, unlike the other answers: setting Rentable changes CanAlugar only.
    /// </summary>
    public bool HasAlugado() => false;
}
