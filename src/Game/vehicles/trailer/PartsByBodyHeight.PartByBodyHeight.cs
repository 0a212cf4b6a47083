using Engine.Objects;

namespace Game.Vehicles.Trailer;

public sealed partial class PartsByBodyHeight
{
    /// <summary>A part set shown while the rear height stays below <see cref="value"/>.</summary>
    public sealed class PartByBodyHeight
    {
        public float value;
        public GameObject[] parts = [];
    }
}
