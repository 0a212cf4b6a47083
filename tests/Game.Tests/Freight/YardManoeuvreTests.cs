using Game.Content;
using Game.Freight;

namespace Game.Tests.Freight;

/// <summary>The layout rule that every bay of a yard takes the largest rig, backed on from the gate.</summary>
public sealed class YardManoeuvreTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheLargestRigIsMeasuredOnTheCatalogueTemplates()
    {
        var rig = CatalogueRig.Longest()!;

        Assert.Equal(35f, rig.MaxSteerDegrees);
        Assert.Equal(4f, rig.Wheelbase, 2);
        Assert.Equal(13.5f, rig.TrailerLength, 2);
        // The three-axle bogie stands farther back from the king pin than the four-axle one.
        Assert.Equal(7.5f, rig.TrailerWheelbase, 2);
        Assert.Equal(0.5f, rig.FifthWheelAhead, 2);
        Assert.InRange(rig.TurningRadius, 5.6f, 5.8f);
    }

    [Fact]
    public void AStandardYardTakesTheRigOnEveryBayAndThePlanEndsOnTheBay()
    {
        var rig = CatalogueRig.Longest()!;
        var yard = Yard(depth: 110f);

        Assert.Empty(YardManoeuvre.Problems(yard, rig));
        foreach (var (bay, _) in YardManoeuvre.Bays(yard))
        {
            var plan = YardManoeuvre.Find(yard, bay, rig, out _)!;
            var first = plan.Reverse[0];
            // The reverse starts straight on a lane the gate reaches and ends with the trailer on its slot.
            Assert.True(MathF.Abs(YardManoeuvre.Articulation(first, rig)) < YardManoeuvre.StraightDegrees * MathF.PI / 180f);
            Assert.True(MathF.Abs(plan.LaneX) + rig.TrailerWidth / 2f < 38f);
            Assert.Equal(YardManoeuvre.Parked(bay, rig), plan.Reverse[^1]);
        }
    }

    [Fact]
    public void AYardTooShallowToLineTheRigUpFailsTheRule()
    {
        var problems = YardManoeuvre.Problems(Yard(depth: 70f), CatalogueRig.Longest()!).ToList();

        // The tightest swing cuts the trailer across the next bay; pulling out farther leaves no room to straighten.
        Assert.Equal(4, problems.Count);
        Assert.Contains("company 'Apertada': a rig with a 13.5 m trailer cannot back onto its loading bay at (-7, 32): the trailer hits the fall-back loading bay at (-7, 40)", problems);
        Assert.Contains("company 'Apertada': a rig with a 13.5 m trailer cannot back onto its fall-back unloading bay at (-7, 56): the truck hits the back wall", problems);
    }

    [Fact]
    public void ABayFacingTheWarehouseFailsTheRule()
    {
        var yard = Yard(depth: 110f);
        yard.importZones[0].heading = 270f;

        var problems = YardManoeuvre.Problems(yard, CatalogueRig.Longest()!).ToList();

        Assert.Equal(["company 'Apertada': a rig with a 13.5 m trailer cannot back onto its unloading bay at (-7, 48): the truck hits the warehouse"], problems);
    }

    /// <summary>A yard laid out as the map's are, a warehouse on its left wall and four bays before it.</summary>
    private static MapCompanyData Yard(float depth) => new()
    {
        id = "Apertada", width = 76f, depth = depth,
        gate = new MapZoneBoxData { x = 0f, z = 9f },
        exportZones = { new MapParkingZoneData { x = -7f, z = 32f, heading = 90f } },
        importZones = { new MapParkingZoneData { x = -7f, z = 48f, heading = 90f } },
        fallbackExportZone = new MapParkingZoneData { x = -7f, z = 40f, heading = 90f },
        fallbackImportZone = new MapParkingZoneData { x = -7f, z = 56f, heading = 90f },
    };
}
