/*
 * Measures both halves of sending a truck's look between players: compressing and serializing a
 * record, then deserializing and applying it. Setup builds one headless world, extends the module
 * list, builds a truck with matching extra modules and loads the record onto it once. It then
 * calls the packing benchmark itself, and the bytes that leaves in the shared writer become the
 * reading benchmark's input. The list, the truck's modules and the record are tied together by id
 * strings alone, so an extra id has to appear in each of them.
 */
using BenchmarkDotNet.Attributes;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Garage;
using Game.Multiplayer;
using Net.Serializing;

namespace Bench;

/// <summary>
/// A truck's look on its way to a peer and back: packing a record of 6 body paints, 3 skins and 4 parts with its
/// wheels, paint and heights and writing it as the wire carries it; and reading it, unpacking it and showing it on a
/// rigid truck built from its template whose wheels are already the record's (nothing is spawned). The wire size
/// is printed once (on standard error) when the benchmark starts.
/// </summary>
[MemoryDiagnoser]
public class CustomizationBenchmark
{
    private const string ExtraPaintId = "bench_paint";
    private const string ExtraSkinId = "bench_skin";

    /// <summary>
    /// Both the truck's part modules and the record's part entries are made from this array, so the
    /// two stay in step.
    /// </summary>
    private static readonly string[] ExtraPartIds = ["parte_saia_lateral", "parte_caixa_ferramentas"];

    private EngineWorld world = null!;
    private TruckCustomizationController controller = null!;
    private TruckCustomizationData record = null!;
    private readonly Writer writer = new(512);
    private byte[] wire = [];

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        world = EngineWorld.CreateForTests();
        GameContent.Register();
        NetRecordWriters.InitializeOnce();
        Table();
        controller = RigidTruck();
        record = Record();
        // Puts the record's wheels on before timing starts; otherwise the first timed apply would
        // also pay for changing them.
        controller.Load(record, true);
        world.Step();
        // An untimed run of the benchmark body, made only to fill the writer.
        PackAndWrite();
        wire = writer.ToArray();
        Console.Error.WriteLine($"[bench] customization record: {record.bodyPaintsData.Count} paints, {record.skins.Count} skins, {record.parts.Count} parts, {wire.Length} bytes on the wire");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int PackAndWrite()
    {
        // Rewinds the reused writer, so each run writes one record and the returned length is that
        // record's alone.
        writer.Reset();
        writer.Write(TruckCustomizationDataCompressor.CompressData(record));
        return writer.Length;
    }

    [Benchmark]
    public void UnpackAndApplyWithUnchangedWheels()
    {
        // Reading moves a reader forward, so each run needs a new one to start again at the first
        // byte.
        var reader = new Reader(wire);
        controller.LoadFromCompressedData(reader.Read<TruckCustomizationNetData>());
    }

    /// <summary>The shared module list with the bench's extra paint and skin at its end.</summary>
    private static void Table()
    {
        var modules = ModulesDefinition.Load() ?? throw new InvalidOperationException("the shared module list is missing");
        modules.modules.Add(new ModuleDefinition { moduleId = ExtraPaintId });
        modules.modules.Add(new ModuleDefinition { moduleId = ExtraSkinId });
        var system = new GameObject("CustomizationSystem");
        // Kept inactive until the definition is assigned, so the component already has its list
        // when it wakes.
        system.SetActive(false);
        system.AddComponent<CustomizationSystem>().modulesDefinition = modules;
        system.SetActive(true);
    }

    /// <summary>The rigid truck with a sixth paint, a third skin and two more parts added before it wakes.</summary>
    private static TruckCustomizationController RigidTruck()
    {
        var entry = VehicleDataListSO.GetDataList()!.GetVehicle("URBANO816BAU") ?? throw new InvalidOperationException("no rigid truck in the catalogue");
        var root = new GameObject("truck");
        root.SetActive(false);
        TruckTemplates.Build(root, entry);
        var customization = root.Transform.Find("customization")!.GameObject;
        var instancer = customization.GetComponent<MaterialInstancer>()!;
        // One material object serves the extra paint, the extra skin and the instancer's entry for
        // that paint.
        var stripe = new Material("stripe", Color.White);
        var paint = Module<BodyPaintModule>(customization, ExtraPaintId);
        paint.originalMaterial = stripe;
        Module<SkinModule>(customization, ExtraSkinId).originalMaterial = stripe;
        instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = ExtraPaintId, originalMaterial = stripe });
        foreach (var id in ExtraPartIds)
        {
            var option = new GameObject($"{id}-option");
            option.Transform.SetParent(root.Transform, false);
            // The option sits at index 1, behind "none" at 0, in line with the installed = 1 that
            // the record carries.
            Module<PartModule>(customization, id).availableParts = [new PartItem { partName = "none" }, new PartItem { partName = id, partPrefab = option, price = 100 }];
        }
        root.SetActive(true);
        return root.GetComponentInChildren<TruckCustomizationController>()!;
    }

    private static TruckCustomizationData Record()
    {
        var data = new TruckCustomizationData
        {
            glassPaintData = { color = new Color(0.1f, 0.1f, 0.1f, 0.4f) },
            suspensionData = { frontHeight = 0.7f, rearHeight = 0.9f },
            frontWheelData = { wheelIndex = 1, tireIndex = 2, capaIndex = 1 },
            rearWheelData = { wheelIndex = 2, tireIndex = 1, capaIndex = 2 },
            frontWheelPaintData = { color = Color.Red, secondaryColor = Color.Black, capaPorcasColor = Color.White, primaryMetallic = 0.8f },
            rearWheelPaintData = { color = Color.Blue, capaPorcasColor = Color.White, capaPorcasSmoothness = 0.9f },
        };
        // The index shifts red up and blue down, so no two paints share a colour: index 0 gives
        // (0, 0.5, 1) and index 5, the extra paint, (0.5, 0.5, 0.5).
        foreach (var (id, i) in new[] { "paint", "paintgrade", "paint_chassi", "paint_carroceria", "paint_defletor", ExtraPaintId }.Select((id, i) => (id, i)))
            data.bodyPaintsData.Add(new BodyPaintData { moduleId = id, color = new Color(0.1f * i, 0.5f, 1f - 0.1f * i), metallic = 0.4f, smoothness = 0.6f });
        data.skins.Add(new SkinData { moduleId = "skin_cabine", currentSkin = "skinsvantorramervik_frota_azul.png" });
        data.skins.Add(new SkinData { moduleId = "skin_carroceria", currentSkin = "skinsvantorramervik_bau_amarelo.png" });
        data.skins.Add(new SkinData { moduleId = ExtraSkinId, currentSkin = "skinsvantorramervik_faixa.png" });
        foreach (var id in new[] { TruckCustomizationTemplate.DeflectorPartId, TruckCustomizationTemplate.BullBarPartId }.Concat(ExtraPartIds))
            data.parts.Add(new PartData { moduleId = id, installed = 1 });
        return data;
    }

    /// <summary>
    /// Parents the new object before adding the component, so under the still inactive truck the
    /// module gets its definition before it wakes. Call it only while the truck is inactive.
    /// </summary>
    private static T Module<T>(GameObject parent, string id) where T : ModuleBase, new()
    {
        var go = new GameObject(id);
        go.Transform.SetParent(parent.Transform, false);
        var module = go.AddComponent<T>();
        module.moduleDefinition = new ModuleDefinition { moduleId = id };
        return module;
    }
}
