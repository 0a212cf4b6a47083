using Engine.Objects;
using Engine.Rendering;

namespace Game.Garage;

/// <summary>One wheel position of a wheel module: the spawn point on the physics wheel and what is spawned on it.</summary>
public sealed class WheelItem
{
    /// <summary>The physics wheel's child "Rotating", which turns with the steering and the spin.</summary>
    public Transform? point;
    public WheelInstance? wheelInstance;
    public GameObject? tireInstance;
    public GameObject? capaInstance;

    /// <summary>The mesh renderer on the cover's own object, looked up once per cover.</summary>
    public MeshRenderer? capaMeshRenderer;

    internal bool capaRendererLookedUp;
}
