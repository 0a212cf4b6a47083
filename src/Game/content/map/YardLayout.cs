using Game.Freight;

namespace Game.Content.Map;

/// <summary>The fixed parts of every company yard: bay size, wall, gate opening, buildings.</summary>
public static class YardLayout
{
    public const float BayWidth = 4.2f;
    public const float BayLength = MapYard.BayLength;
    public const float WallHeight = 2.2f;
    public const float WallThickness = 0.3f;

    /// <summary>Half the width of the opening in the front wall.</summary>
    public const float GateHalfWidth = MapYard.GateHalfWidth;

    public const float WarehouseWidth = 20f;
    public const float WarehouseHeight = 10f;

    /// <summary>The warehouse starts this far into the yard, leaving the front free for the gate and office.</summary>
    public const float WarehouseFront = 22f;
}
