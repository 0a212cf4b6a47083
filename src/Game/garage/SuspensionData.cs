namespace Game.Garage;

/// <summary>Body heights normalised between the lower and upper limit (0 to 1); below 0 (the default) is the neutral height.</summary>
public sealed class SuspensionData
{
    public float frontHeight = -1f;
    public float rearHeight = -1f;
}
