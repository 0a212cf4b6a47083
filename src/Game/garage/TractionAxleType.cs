namespace Game.Garage;

/// <summary>A truck's driven axles; <see cref="VehicleDataSO.GetTractionDisplayName"/> gives its label.</summary>
public enum TractionAxleType
{
    RWD_4x2 = 0,
    RWD_6x2 = 1,
    RWD_6x4 = 2,
    RWD_8x2 = 3,
    RWD_8x4 = 4,
    AWD_4x4 = 5,
    AWD_6x6 = 6,
    FWD = 7,
    AWD = 8,
    RWD = 9,
}
