using Game.Tests.Vehicles;

namespace Game.Tests.Trailers;

/// <summary>A scripted driver that can also press the trailer key once.</summary>
public sealed class CouplingDriver : ScriptedDriver
{
    public bool PressTrailerKey { get; set; }

    public override bool TrailerAttachDetach()
    {
        bool pressed = PressTrailerKey;
        PressTrailerKey = false;
        return pressed;
    }
}
