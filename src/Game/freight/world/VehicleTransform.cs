using System.Numerics;

namespace Game.Freight;

/// <summary>
/// One recorded pose of a vehicle. A new one is all zeros; a pose whose position is the zero vector counts as
/// never recorded.
/// </summary>
public sealed class VehicleTransform
{
    /// <summary>Squared distance to zero under which a position counts as the zero vector.</summary>
    public const float ZeroTolerance = 9.99999944e-11f;

    public Vector3 lastPosition;
    public Quaternion lastRotation;
    public Vector3 lastForward;
    public bool isGrounded;

    public bool IsRecorded => !IsZero(lastPosition);

    public static bool IsZero(Vector3 position) => position.LengthSquared() < ZeroTolerance;

    /// <summary>Takes a pose: position, rotation and the rotation's forward direction; the grounded flag stays.</summary>
    public void Record(Vector3 position, Quaternion rotation)
    {
        lastPosition = position;
        lastRotation = rotation;
        lastForward = Vector3.Transform(Vector3.UnitZ, rotation);
    }
}
