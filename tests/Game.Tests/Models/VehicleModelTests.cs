/*
 * Builds trucks and trailers through their templates and checks the object tree that results:
 * child names, meshes, bounds and LOD levels. The names carry the contract: a part's finest level
 * has the plain name, and the coarser ones add "-lod1" and "-lod2". The earlier tests expect
 * shapes read from the model files, while the last two expect the cab to fall back to the built-in
 * cube when its file is missing or cut short. xUnit creates the class anew for each test case, so
 * every case starts with its own game world and disposes it afterwards.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Garage;
using Game.Tests.Trailers;
using Game.Tests.Vehicles;
using Kits.VehiclePhysics;
using Kits.VehiclePhysics.Wheels;

namespace Game.Tests.Models;

/// <summary>The catalogue's trucks and trailers as their templates draw them from the model files.</summary>
public sealed class VehicleModelTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Neither lookup is checked, so a part that was renamed or not built ends the test with a null
    /// reference instead of an assertion message.
    /// </summary>
    private static MeshRenderer Renderer(GameObject root, string name) => root.Transform.Find(name)!.GameObject.GetComponent<MeshRenderer>()!;

    [Theory]
    [InlineData(TestTrucks.FourByTwo)]
    [InlineData(TestTrucks.Rigid)]
    [InlineData("TITA5406x4")]
    public void ATrucksModelKeepsItsPaintedPartsOnEveryLevel(string key)
    {
        var truck = TestTrucks.Build(key).GameObject;
        var lod = truck.GetComponent<LodGroup>()!;
        Assert.Equal(3, lod.Levels.Count);
        foreach (var name in new[] { "cab", TruckCameraParts.WindscreenName, "grille", "chassis" })
        {
            // The cube is the fallback shape, so any other mesh means the part did not fall back.
            Assert.NotSame(Mesh.Cube, Renderer(truck, name).Mesh);
            Assert.NotNull(truck.Transform.Find($"{name}-lod1"));
            Assert.NotNull(truck.Transform.Find($"{name}-lod2"));
        }
        game.World.Step();
        var record = new TruckCustomizationData
        {
            bodyPaintsData = { new BodyPaintData { moduleId = TruckCustomizationTemplate.CabPaintId, color = Color.Blue, metallic = -1f } },
        };
        truck.GetComponentInChildren<TruckCustomizationController>()!.Load(record, true);
        // One record has to reach all three levels; a level left out would make the cab change
        // colour with distance.
        foreach (var name in new[] { "cab", "cab-lod1", "cab-lod2" }) Assert.Equal(Color.Blue, Renderer(truck, name).Material.Color);
        Assert.Equal(Color.Blue, Renderer(truck, "cab").Material.Color);
    }

    [Theory]
    [InlineData(TestTrucks.FourByTwo)]
    [InlineData(TestTrucks.Rigid)]
    [InlineData("TITA5406x4")]
    public void ATrucksSkinnablePartsCarryTextureCoordinatesOnEveryLevel(string key)
    {
        var truck = TestTrucks.Build(key).GameObject;
        var parts = new List<string> { "cab", "cab-lod1", "cab-lod2" };
        // Only some trucks have a cargo body, so the list holds three names or six.
        if (truck.Transform.Find("cargo-body") is not null) parts.AddRange(["cargo-body", "cargo-body-lod1", "cargo-body-lod2"]);
        foreach (var name in parts)
        {
            var mesh = Renderer(truck, name).Mesh;
            // The pattern fails on a null array, and the length check on a partial one: each
            // vertex needs its own coordinate.
            Assert.True(mesh.UVs is { } uv && uv.Length == mesh.Vertices.Length, $"{name} has no texture coordinates");
        }
    }

    [Fact]
    public void EachWheelShowsItsRimAndTyreOneMeshALevelAndTheRearOnesAreDual()
    {
        var truck = TestTrucks.Build(TestTrucks.SixByFour);
        game.World.Step();
        var wheels = truck.GetComponentsInChildren<WheelController>();
        // A dual pair hangs on one controller, so a 6x4 has two front and four rear controllers,
        // not ten.
        Assert.Equal(6, wheels.Length);
        foreach (var wheel in wheels)
        {
            var parts = wheel.Visual!.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            // The comparison is ordered, and inactive children are included so that levels not
            // being drawn are counted too.
            Assert.Equal(["rim", "rim-lod1", "rim-lod2", "detail", "detail-lod1", "detail-lod2"], parts.Select(p => p.Name));
            // Position along Z tells the front axle from the rear ones. A width from 0.4 to 0.5 m
            // fails on either axle, so single and dual tyres cannot be confused.
            bool front = wheel.Transform.LocalPosition.Z > 2f;
            float width = parts.Single(p => p.Name == "detail").Mesh.Bounds.Size.X;
            Assert.True(front ? width < 0.4f : width > 0.5f, $"{wheel.Name}: tyre {width} m wide");
        }
    }

    /// <summary>
    /// The expected lengths differ on purpose: 13.5 m allows 13.49 to 13.65 and 11 m allows 10.99
    /// to 11.15, so a body of one fixed length cannot satisfy both.
    /// </summary>
    [Theory]
    [InlineData(TestTrailers.Box, 13.5f)]
    [InlineData(TestTrailers.ShortBox, 11f)]
    [InlineData(TestTrailers.Tanker, 13.5f)]
    public void ATrailersBodyIsStretchedToItsLengthOnItsDeck(string key, float length)
    {
        var trailer = TestTrailers.Build(key).GameObject;
        var body = trailer.Transform.Find("body")!;
        var frame = body.Find("detail")!.GameObject.GetComponent<MeshRenderer>()!;
        // The deck's length, and no more than the door bars and corner posts beyond it.
        Assert.InRange(frame.Bounds.Size.Z, length - 0.01f, length + 0.15f);
        // The rear under-run bar hangs 0.95 m under the deck, which stands at 1.45 m.
        Assert.Equal(0.5f, frame.Bounds.Min.Y, 2);
        Assert.Equal(3, trailer.GetComponent<LodGroup>()!.Levels.Count);
        // The legs' model goes up and down with the stand.
        Assert.NotNull(trailer.Transform.Find("legs/stand/detail"));
    }

    [Fact]
    public void ATruckWithoutAModelFileIsDrawnWithThePlainBoxesAndSaysSo()
    {
        var entry = TestTrucks.Entry(TestTrucks.FourByTwo);
        // The vehicle and axle types come from a real entry, which leaves the key and prefab name
        // as what sets this truck apart.
        var stranger = new VehicleDataSO
        {
            vehicleSOKey = "NO-SUCH-MODEL", prefab = "Truck_NO-SUCH-MODEL", vehicleType = entry.vehicleType, tractionAxleType = entry.tractionAxleType,
        };
        // Capturing starts before the build, because the message about the missing file may be
        // written during it.
        using var log = new LogCapture();
        var root = new GameObject("truck");
        TruckTemplates.Build(root, stranger);
        game.World.Step();

        Assert.Same(Mesh.Cube, Renderer(root, "cab").Mesh);
        Assert.NotNull(root.Transform.Find("cab-collider"));
        Assert.True(log.Contains("NO-SUCH-MODEL.glb is missing; a plain shape stands in for it"), string.Join("\n", log.Messages));
        Assert.NotNull(root.GetComponent<VehicleController>());
    }

    [Fact]
    public void ACorruptModelFileLeavesThePlainShapesAndTheTruckDrives()
    {
        // The damage is done to a copy of the whole assets folder, so other tests still read
        // intact files.
        using var assets = new TempFolder();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(assets.Path, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "assets"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var broken = Path.Combine(assets.Path, VehicleModels.TruckFolder, $"{TestTrucks.FourByTwo}.glb");
        // Keeps the first 200 bytes, so the file exists and can be opened but its content breaks
        // off.
        File.WriteAllBytes(broken, File.ReadAllBytes(broken)[..200]);
        // Ends the field's world before a second one starts on the copied assets. Dispose runs
        // again after the test, so it must tolerate a second call.
        game.Dispose();
        using var log = new LogCapture();
        using var other = new GameTestWorld(assetsPath: assets.Path);
        TestTrucks.FlatGround();

        var truck = TestTrucks.Build(TestTrucks.FourByTwo, new Vector3(0, 0.1f, 0));
        other.World.StepFrames(30);

        Assert.Same(Mesh.Cube, Renderer(truck.GameObject, "cab").Mesh);
        Assert.True(log.Contains($"[Models] {broken}: not a readable glTF file"), string.Join("\n", log.Messages));
        // The rest of its models still load; only the cab falls back.
        Assert.NotSame(Mesh.Cylinder, truck.WheelControllers[0].Visual!.GetComponentInChildren<MeshRenderer>()!.Mesh);
        // The truck starts at 0.1 m; leaving this band would mean it fell through the ground or
        // was thrown up.
        Assert.InRange(truck.Transform.Position.Y, -0.5f, 0.5f);
    }
}
