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

    /// <summary>Room left between the warehouse and the back wall.</summary>
    public const float WarehouseBackGap = 4f;

    /// <summary>
    /// The four walls, the front one in two pieces either side of the gate opening: left, right, back, front left,
    /// front right.
    /// </summary>
    public static YardRect[] Walls(MapCompanyData c)
    {
        float hw = c.width / 2f, d = c.depth, side = hw - GateHalfWidth;
        return
        [
            new("the left wall", -hw + WallThickness / 2f, d / 2f, WallThickness, d),
            new("the right wall", hw - WallThickness / 2f, d / 2f, WallThickness, d),
            new("the back wall", 0f, d - WallThickness / 2f, c.width, WallThickness),
            new("the front wall", -hw + side / 2f, WallThickness / 2f, side, WallThickness),
            new("the front wall", hw - side / 2f, WallThickness / 2f, side, WallThickness),
        ];
    }

    /// <summary>The warehouse along the left wall, its dock doors facing the bays.</summary>
    public static YardRect Warehouse(MapCompanyData c)
    {
        float back = c.depth - WarehouseBackGap;
        return new("the warehouse", -c.width / 2f + 1f + WarehouseWidth / 2f, (WarehouseFront + back) / 2f, WarehouseWidth, back - WarehouseFront);
    }

    /// <summary>The office beside the gate.</summary>
    public static YardRect Office(MapCompanyData c) => new("the office", c.width / 2f - 8f, 9f, 12f, 10f);

    /// <summary>The post of the company's sign, left of the gate.</summary>
    public static YardRect SignPost => new("the sign post", -GateHalfWidth - 3f, 1.2f, 0.4f, 0.4f);

    public const float ShedWidth = 14f;
    public const float ShedLength = 7f;
    public const float ShedHeight = 5.5f;

    /// <summary>The storage shed in the back right corner, its open front towards the yard.</summary>
    public static YardRect Shed(MapCompanyData c) =>
        new("the shed", c.width / 2f - WallThickness - 0.5f - ShedWidth / 2f, c.depth - WallThickness - 0.5f - ShedLength / 2f, ShedWidth, ShedLength);

    /// <summary>A stack of goods is this many metres a side.</summary>
    public const float StackSize = 2.4f;

    /// <summary>Stacks of goods along the right wall, between the office and the turning room the bays need.</summary>
    public static YardRect[] GoodsStacks(MapCompanyData c)
    {
        float x = c.width / 2f - WallThickness - 0.4f - StackSize / 2f;
        return [.. Enumerable.Range(0, 4).Select(k => new YardRect("a stack of goods", x, 20f + k * (StackSize + 1.2f), StackSize, StackSize))];
    }

    /// <summary>Everything standing on the yard's plan that a vehicle cannot pass through.</summary>
    public static IEnumerable<YardRect> Solids(MapCompanyData c) => [.. Walls(c), Warehouse(c), Office(c), SignPost, Shed(c), .. GoodsStacks(c)];
}

/// <summary>A rectangle of a yard's plan: its centre in yard coordinates (x to the right of the heading, z into the yard) and its size, metres.</summary>
public readonly record struct YardRect(string What, float X, float Z, float Width, float Length);
