using System.Numerics;

namespace Game.Multiplayer;

/// <summary>
/// Something that lives in the local frame of the floating origin and has to move when the origin does. Listeners
/// register with <see cref="OriginShiftManager"/>.
/// </summary>
public interface IOriginShift
{
    /// <summary>
    /// The origin moved by <paramref name="delta"/> (world units): subtract it from every local position kept.
    /// Also called once with the whole current offset to bring a newly placed object from absolute to local.
    /// </summary>
    void ApplyOriginShift(Vector3 delta);
}
