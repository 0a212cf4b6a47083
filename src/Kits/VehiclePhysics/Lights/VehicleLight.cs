namespace Kits.VehiclePhysics.Lights;

/// <summary>One logical light of a vehicle (a lamp group such as the low beams): only an on flag; drawing it is the game's job.</summary>
public sealed class VehicleLight
{
    public bool On { get; set; }

    public void TurnOn() => On = true;

    public void TurnOff() => On = false;

    public void Toggle() => On = !On;
}
