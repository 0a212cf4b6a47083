/*
 * Loads customization records into truck and trailer controllers and checks what reaches the
 * materials, the module fields, the part objects, the log and the records written back. A test
 * gets its vehicle in one of two ways: Truck builds a template, with Controller and Renderer
 * reaching into it, while HandBuilt assembles a bare root from Module and Paint calls. Data then
 * flows from a record into the modules through Load or LoadInventoryData, and back into the record
 * held as customGameData through ApplyModuleToData. The world field supplies the log and the step
 * that must run before a controller is ready.
 */
using Engine.Objects;
using Engine.Rendering;
using Game.Content;
using Game.Core;
using Game.Garage;
using Game.Tests.Vehicles;
using Game.Vehicles;

namespace Game.Tests.Garage;

/// <summary>The controllers on a truck built from its template, and on small hand-built vehicles.</summary>
public sealed class CustomizationControllerTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so the exact log counts asserted below
    /// include only messages from the test that is running.
    /// </summary>
    private readonly CustomizationWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ALoadedRecordPaintsThisTrucksOwnCopiesOnly()
    {
        var truck = Truck(TestTrucks.Rigid);
        // Built from the same template and never loaded, this truck would change colour too if the
        // controller painted the shared materials instead of per-truck copies.
        var other = Truck(TestTrucks.Rigid);
        var record = new TruckCustomizationData
        {
            bodyPaintsData =
            {
                new BodyPaintData { moduleId = TruckCustomizationTemplate.CabPaintId, color = Color.Blue, metallic = -1f, smoothness = 0.9f },
                new BodyPaintData { moduleId = TruckCustomizationTemplate.BodyPaintId, color = Color.Yellow, metallic = 0.1f },
                new BodyPaintData { moduleId = "not-on-this-truck", color = Color.Green },
            },
            glassPaintData = { color = new Color(0f, 0f, 0f, 1f) },
        };

        Controller(truck).Load(record, true);

        var cab = Renderer(truck, "cab").Material;
        // The suffix shows that the renderer was switched to the instanced copy and no longer
        // draws with the template's material.
        Assert.Equal("cab (Instance)", cab.Name);
        Assert.Equal(Color.Blue, cab.Color);
        // A metallic of -1 means not set, so the material keeps its own 0.3, while the given
        // smoothness of 0.9 replaces the old one.
        Assert.Equal((0.3f, 0.9f), (cab.GetFloat(VehicleShader.Metallic), cab.GetFloat(VehicleShader.Smoothness)));
        Assert.Equal(Color.Yellow, Renderer(truck, "cargo-body").Material.Color);
        Assert.Equal(0.1f, Renderer(truck, "cargo-body").Material.GetFloat(VehicleShader.Metallic));
        Assert.Equal(Color.Black, Renderer(truck, "windscreen").Material.Color);
        Assert.Equal(TruckColours.Cab, Renderer(other, "cab").Material.Color);
        Assert.Equal(TruckColours.Glass, Renderer(other, "windscreen").Material.Color);
        // A paint entry for an unknown module is skipped silently, whereas unknown skins and parts
        // are logged.
        Assert.False(world.Log.Contains("not found"));
    }

    [Fact]
    public void AGlassTintWithoutAlphaLeavesTheGlassAsItIs()
    {
        var truck = Truck(TestTrucks.FourByTwo);

        // Alpha decides whether a glass tint counts: this red has alpha 0 and is ignored, while
        // the black with alpha 1 in the test above is applied.
        Controller(truck).Load(new TruckCustomizationData { glassPaintData = { color = new Color(1f, 0f, 0f, 0f) } }, true);

        Assert.Equal(TruckColours.Glass, Renderer(truck, "windscreen").Material.Color);
    }

    [Fact]
    public void TheInventoryItemsRecordIsShownAtStartAndWrittenBackInPlace()
    {
        // The world is not stepped yet, so the item can be handed over before the controller
        // starts.
        var truck = Truck(TestTrucks.FourByTwo, step: false);
        var item = new VehicleItemInventory { saveKey = "k", customizationData = { bodyPaintsData = { new BodyPaintData { moduleId = "paint", color = Color.Red } } } };

        // With false the record is only stored: the cab keeps its template colour until the step
        // below starts the controller, which then paints it red.
        truck.GetComponent<TruckInstance>()!.LoadInventoryData(item, false);
        Assert.Equal(TruckColours.Cab, Renderer(truck, "cab").Material.Color);
        world.Game.World.Step();

        var controller = Controller(truck);
        Assert.True(controller.Initialized);
        // It must be the same object and not a copy, because ApplyModuleToData writes into
        // customGameData and the item is what gets saved.
        Assert.Same(item.customizationData, controller.customGameData);
        Assert.Equal(Color.Red, Renderer(truck, "cab").Material.Color);

        controller.glassPaint!.paintColor = Color.Green;
        controller.ApplyModuleToData();

        var data = item.customizationData;
        // The single loaded entry is updated where it stands and the three other paint modules are
        // appended, so "paint" appears once and stays first.
        Assert.Equal(["paint", "paintgrade", "paint_chassi", "paint_defletor"], data.bodyPaintsData.Select(p => p.moduleId));
        // The loaded entry gave neither metallic nor smoothness; writing back fills in the values
        // the module took from its material.
        Assert.Equal((Color.Red, 0.3f, 0.6f), (data.bodyPaintsData[0].color, data.bodyPaintsData[0].metallic, data.bodyPaintsData[0].smoothness));
        Assert.Equal(TruckColours.Chassis, data.bodyPaintsData[2].color);
        Assert.Equal(Color.Green, data.glassPaintData.color);
    }

    [Fact]
    public void AfterAPackedRecordTheControllerNoLongerWritesIntoTheItem()
    {
        var truck = Truck(TestTrucks.FourByTwo);
        var item = new VehicleItemInventory { customizationData = { purchasedItems = { "paint_2" } } };
        var instance = truck.GetComponent<TruckInstance>()!;
        instance.LoadInventoryData(item, true);
        var packed = TruckCustomizationDataCompressor.CompressData(new TruckCustomizationData { bodyPaintsData = { new BodyPaintData { moduleId = "paint", color = Color.White } } });

        // Unpacking gives the controller a new record, which cuts its link to the item loaded
        // above.
        Controller(truck).LoadFromCompressedData(packed);
        Controller(truck).ApplyModuleToData();

        Assert.Equal(Color.White, Renderer(truck, "cab").Material.Color);
        Assert.Empty(Controller(truck).customGameData.purchasedItems);
        // The white paint went into the controller's new record, so the item still has no paint
        // entries and keeps its purchase.
        Assert.Empty(item.customizationData.bodyPaintsData);
        Assert.Equal(["paint_2"], item.customizationData.purchasedItems);
    }

    [Fact]
    public void AFreshControllerPacksWhatItsModulesShow()
    {
        var truck = Truck(TestTrucks.FourByTwo);

        // No record was loaded, so the packed values come from what the modules read from the
        // template's materials.
        var packed = Controller(truck).CompressedData();

        // Packed entries carry a numeric module index in place of the string id, so the lookup has
        // to go through CustomizationSystem.
        var cab = packed.bodyPaints!.Single(p => p.moduleIndex == CustomizationSystem.GetModuleIndex("paint"));
        Assert.Equal(CustomizationCompressHelper.Quantize(TruckColours.Cab), cab.color);
        Assert.Equal(CustomizationCompressHelper.CompressByteNegativeNormalized(0.3f), cab.metallic);
        Assert.Equal(4, packed.bodyPaints!.Length);
    }

    [Fact]
    public void TheTestPackingShowsWhatARemotePeerWouldShow()
    {
        var truck = Truck(TestTrucks.FourByTwo);
        var controller = Controller(truck);
        var item = new TruckCustomizationData();
        controller.Load(item, false);
        // Only the module field changes here; neither the record nor the material has seen the new
        // colour yet.
        controller.bodyPaintModules[0].paintColor = new Color(0.11f, 0.5f, 0.31f);

        // The module values are first written into the held record, then packed, unpacked into a
        // fresh record and shown from there.
        controller.TestCompressData();

        Assert.NotSame(item, controller.customGameData);
        // Packing rounds each channel to a byte: 0.11 * 255 = 28.05 gives 28, 0.5 * 255 = 127.5
        // gives 128, and 0.31 * 255 = 79.05 gives 79. The item keeps the unrounded colour.
        Assert.Equal(Color.FromBytes(28, 128, 79), Renderer(truck, "cab").Material.Color);
        Assert.Equal(new Color(0.11f, 0.5f, 0.31f), item.bodyPaintsData[0].color);
    }

    [Fact]
    public void ASavedRecordWithoutCustomizationGetsAnEmptyOneTheControllerHolds()
    {
        var truck = Truck(TestTrucks.FourByTwo);
        var item = new VehicleItemInventory { customizationData = null! };

        truck.GetComponent<TruckInstance>()!.LoadInventoryData(item, true);

        Assert.NotNull(item.customizationData);
        // The replacement record has to be stored in the item as well as in the controller, or
        // later edits would not be saved with the vehicle.
        Assert.Same(item.customizationData, Controller(truck).customGameData);
    }

    [Fact]
    public void ASkinOrPartOfAModuleTheTruckLacksIsLoggedOnEachApplicationAndKept()
    {
        var truck = Truck(TestTrucks.FourByTwo);
        var record = new TruckCustomizationData
        {
            skins = { new SkinData { moduleId = "skin_teto", currentSkin = "abc" } },
            parts = { new PartData { moduleId = "defletor", installed = 1 } },
        };
        var controller = Controller(truck);

        controller.Load(record, true);
        // Load with true has already applied the record once, so this second application brings
        // each message to two; writing back adds none.
        controller.ApplyDataToModules();
        controller.ApplyModuleToData();

        Assert.Equal(2, world.Log.Count("Module with ID skin_teto not found in moduleDictionary"));
        Assert.Equal(2, world.Log.Count("Module with ID defletor not found in moduleDictionary"));
        // Entries without a matching module survive the write-back, so data for a part this truck
        // lacks is not lost.
        Assert.Equal("abc", record.skins.Single(s => s.moduleId == "skin_teto").currentSkin);
        Assert.Equal(1, record.parts.Single(p => p.moduleId == "defletor").installed);
    }

    [Fact]
    public void AChildSkinStaysOutOfTheTrucksModulesButATrailerTakesIt()
    {
        var (truck, _) = HandBuilt<TruckCustomizationController>(root =>
        {
            var parent = Module<SkinModule>(root, "skin_cabine");
            parent.childSkinModule = Module<SkinModule>(root, "skin_cabine_2");
        });
        var (trailer, _) = HandBuilt<TrailerCustomizationController>(root =>
        {
            var parent = Module<SkinModule>(root, "skin_carroceria");
            parent.childSkinModule = Module<SkinModule>(root, "skin_carroceria_2");
        });

        truck.ApplyModuleToData();
        trailer.ApplyModuleToData();

        // The child is missing from the dictionary and therefore from the written data, yet it
        // still sits in skinModules, where the next assertion but one finds it at index 1.
        Assert.Equal(["skin_cabine"], truck.moduleDictionary.Keys);
        Assert.Equal(["skin_cabine"], truck.customGameData.skins.Select(s => s.moduleId));
        Assert.False(truck.skinModules[1].CanShowSelector());
        // Sorted before comparing, since a dictionary does not promise an enumeration order.
        Assert.Equal(["skin_carroceria", "skin_carroceria_2"], trailer.moduleDictionary.Keys.Order());
        Assert.Equal(2, trailer.customGameData.skins.Count);
    }

    [Fact]
    public void ATrailerHoldsANotSetMetallicAndWritesItBackWhileTheTruckKeepsTheMaterials()
    {
        // Both vehicles use this one material; each instancer makes its own copy, so the original
        // must still be white at the end.
        var material = new Material("paint", Color.White);
        material.SetFloat(VehicleShader.Metallic, 0.4f);
        var (trailer, _) = HandBuilt<TrailerCustomizationController>(root => Paint(root, "paint", material));
        var (truck, _) = HandBuilt<TruckCustomizationController>(root => Paint(root, "paint", material));
        var record = new BodyPaintData { moduleId = "paint", color = Color.Red, metallic = -1f, smoothness = -1f };

        trailer.Load(new TrailerCustomizationData { bodyPaintsData = { record } }, true);
        truck.Load(new TruckCustomizationData { bodyPaintsData = { new BodyPaintData { moduleId = "paint", color = Color.Red, metallic = -1f } } }, true);
        trailer.ApplyModuleToData();
        truck.ApplyModuleToData();

        // The trailer module keeps the -1 marker and writes it back, while its material stays at
        // 0.4. The truck instead writes back the 0.4 itself.
        Assert.Equal(-1f, trailer.bodyPaintModules[0].metallic);
        Assert.Equal(-1f, trailer.customGameData.bodyPaintsData.Single().metallic);
        Assert.Equal(0.4f, trailer.materialInstancer!.GetInstantiatedMaterial(material)!.GetFloat(VehicleShader.Metallic));
        Assert.Equal(0.4f, truck.customGameData.bodyPaintsData.Single().metallic);
        Assert.Equal(Color.Red, trailer.materialInstancer.GetInstantiatedMaterial(material)!.Color);
        Assert.Equal(Color.White, material.Color);
    }

    [Fact]
    public void APartShowsOnlyItsCurrentOption()
    {
        // Filled inside the builder callback and kept out here so the assertions can look at each
        // option's active state.
        var options = new List<GameObject>();
        var (truck, _) = HandBuilt<TruckCustomizationController>(root =>
        {
            var part = Module<PartModule>(root, "defletor");
            for (int i = 0; i < 3; i++)
            {
                var option = new GameObject($"option-{i}");
                option.Transform.SetParent(root.Transform, false);
                options.Add(option);
            }
            part.availableParts = options.Select(o => new PartItem { partPrefab = o }).ToArray();
        });

        truck.Load(new TruckCustomizationData { parts = { new PartData { moduleId = "defletor", installed = 2 } } }, true);
        // The installed value is a zero-based index, so 2 picks the last of three options.
        Assert.Equal([false, false, true], options.Select(o => o.ActiveSelf));

        // Index 5 lies outside 0 to 2: nothing throws, and every option is switched off, including
        // the one shown before.
        truck.Load(new TruckCustomizationData { parts = { new PartData { moduleId = "defletor", installed = 5 } } }, true);
        Assert.All(options, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void ARepeatedModuleIdIsLoggedAndTheSecondModuleLeftOut()
    {
        var (truck, _) = HandBuilt<TruckCustomizationController>(root =>
        {
            Paint(root, "paint", new Material(Color.White));
            Paint(root, "paint", new Material(Color.White));
        });

        // The first module found keeps the id; the later one is logged and does not replace it.
        Assert.Same(truck.bodyPaintModules[0], truck.moduleDictionary["paint"]);
        Assert.True(world.Log.Contains("'paint' appears twice"));
    }

    [Fact]
    public void TheInstancerCopiesEachMaterialOnceAndHidesSkinsOnlyWhereTheShaderCan()
    {
        var shared = new Material("shared", Color.White);
        var skinned = new Material("skinned", Color.White);
        // Setting the value gives this material the HideSkin property, which is how it differs
        // from the shared one.
        skinned.SetFloat(VehicleShader.HideSkin, 0f);
        var root = new GameObject("vehicle");
        // The list must be complete before activation, because that is when the instancer makes
        // its copies.
        root.SetActive(false);
        var instancer = root.AddComponent<MaterialInstancer>();
        instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "a", originalMaterial = shared });
        instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "b", originalMaterial = shared });
        instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "c", originalMaterial = skinned });
        instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "d" });
        root.SetActive(true);

        instancer.SetHideSkin(true);

        // Four entries yield two copies: "b" repeats the material of "a", and "d" has no material.
        Assert.Equal(2, instancer.InstanceMaterials.Count);
        Assert.NotNull(instancer.GetInstantiatedMaterial("a"));
        // A copy is registered only under the first key that named its material, so the repeated
        // key finds nothing.
        Assert.Null(instancer.GetInstantiatedMaterial("b"));
        Assert.Equal(1f, instancer.GetInstantiatedMaterial("c")!.GetFloat(VehicleShader.HideSkin));
        // Hiding skins must skip materials without the property and not add it to them.
        Assert.False(instancer.GetInstantiatedMaterial("a")!.HasProperty(VehicleShader.HideSkin));
        Assert.True(world.Log.Contains("'d'"));
        Assert.Null(instancer.GetInstantiatedMaterial(new Material("stray", Color.Red)));
        Assert.True(world.Log.Contains("Nenhuma instância encontrada para o material original: stray"));
    }

    /// <summary>
    /// Stepping once lets the controller start, so most tests get a truck that is ready to load.
    /// Pass step: false to act before that.
    /// </summary>
    private GameObject Truck(string key, bool step = true)
    {
        var root = TestTrucks.Build(key).GameObject;
        if (step) world.Game.World.Step();
        return root;
    }

    private static TruckCustomizationController Controller(GameObject truck) => truck.GetComponentInChildren<TruckCustomizationController>()!;

    private static MeshRenderer Renderer(GameObject truck, string part) => truck.Transform.Find(part)!.GameObject.GetComponent<MeshRenderer>()!;

    /// <summary>A vehicle root with an instancer and a controller on it and the modules the builder adds below.</summary>
    private (T Controller, GameObject Root) HandBuilt<T>(Action<GameObject> modules) where T : CustomizationController, new()
    {
        var root = new GameObject("vehicle");
        // Kept inactive while components, modules and material items are added, so that start-up
        // sees the finished vehicle.
        root.SetActive(false);
        root.AddComponent<MaterialInstancer>();
        var controller = root.AddComponent<T>();
        modules(root);
        // The root is still inactive here, so without includeInactive no paint module would be
        // found and the instancer would have nothing to copy.
        foreach (var paint in root.GetComponentsInChildren<BodyPaintModule>(includeInactive: true))
            root.GetComponent<MaterialInstancer>()!.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = paint.Name, originalMaterial = paint.originalMaterial });
        root.SetActive(true);
        world.Game.World.Step();
        return (controller, root);
    }

    /// <summary>
    /// Adds the module on a child object named after its id; HandBuilt later uses that name as the
    /// material's key. The definition is set after AddComponent, which relies on the root being
    /// inactive.
    /// </summary>
    private static T Module<T>(GameObject root, string id) where T : ModuleBase, new()
    {
        var go = new GameObject(id);
        go.Transform.SetParent(root.Transform, false);
        var module = go.AddComponent<T>();
        module.moduleDefinition = new ModuleDefinition { moduleId = id };
        return module;
    }

    private static void Paint(GameObject root, string id, Material material)
    {
        var module = Module<BodyPaintModule>(root, id);
        module.originalMaterial = material;
        // All paints on a root share one renderer, so a later call replaces the material that the
        // earlier one assigned.
        var renderer = root.GetComponent<MeshRenderer>() ?? root.AddComponent<MeshRenderer>();
        renderer.Material = material;
    }
}
