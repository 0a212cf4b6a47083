using Game.Garage;

namespace Game.Content;

/// <summary>
/// Where a trailer template's physical parts stand, in the trailer's own space (origin on the ground under the
/// body, +z forward, metres): its body's front and length, the king pin, the axles and the landing legs, and its
/// empty mass. The one place these numbers live, read by the template's solid parts and its drawn ones alike.
/// </summary>
/// <param name="Axles">Number of axles, all in one group at the rear.</param>
/// <param name="Length">Body length, m.</param>
/// <param name="FrontZ">The body's front face.</param>
/// <param name="KingPinZ">The king pin, which sits on the truck's fifth wheel.</param>
/// <param name="FirstAxleZ">The foremost axle.</param>
/// <param name="AxleSpacing">From one axle to the next, m.</param>
/// <param name="LegsZ">The landing legs.</param>
/// <param name="EmptyMass">Mass of the empty trailer, kg.</param>
public sealed record TrailerLayout(int Axles, float Length, float FrontZ, float KingPinZ, float FirstAxleZ, float AxleSpacing, float LegsZ, float EmptyMass)
{
    /// <summary>The body's rear face.</summary>
    public float RearZ => FrontZ - Length;

    /// <summary>The middle of the axle group, where the trailer turns about.</summary>
    public float BogieZ => FirstAxleZ - (Axles - 1) * AxleSpacing / 2f;

    /// <summary>From the king pin back to the middle of the axle group, m: the trailer's wheelbase.</summary>
    public float KingPinToAxles => KingPinZ - BogieZ;

    /// <summary>One axle's position, the foremost being 0.</summary>
    public float AxleZ(int index) => FirstAxleZ - index * AxleSpacing;
}
