/*
 * Checks how skin slots put images on a vehicle's materials. The nested SkinVehicle wires a parent
 * slot, its child slot and a MaterialInstancer, which gives the renderers copies of two template
 * materials. A test sets currentSkin on the parent and calls UpdateVisual, then steps frames until
 * the image shows on the copies. The two materials differ in one point, the hide flag, on which
 * the hiding test depends. The last test uses no vehicle and asks the downloader directly, as a
 * dedicated server.
 */
using Engine.App;
using Engine.Objects;
using Engine.Rendering;
using Game.Garage;

namespace Game.Tests.Garage.Skins;

/// <summary>A hand-built vehicle with a body skin slot and its child slot, its images from the skin server process.</summary>
public sealed class SkinModuleTests(SkinServerFixture server) : IClassFixture<SkinServerFixture>
{
    private const string Stripes = "skinsvantorramervik_faixas";

    [Fact]
    public void TheChildSlotShowsTheParentsImageAndAnEmptyCodeClearsBoth()
    {
        using var rig = new SkinRig(server.BaseAddress);
        var vehicle = new SkinVehicle(rig);

        vehicle.Parent.currentSkin = Stripes;
        vehicle.Parent.UpdateVisual();
        rig.Game.StepUntil(() => vehicle.BodyCopy.MainTexture is not null, "the body skin");

        var image = vehicle.BodyCopy.MainTexture!;
        Assert.Equal(230, image.GetPixel(0, 0).R8);
        // One texture object is shared by all these properties, on the parent's copy and on the
        // child's, rather than being loaded for each.
        Assert.Same(image, vehicle.BodyCopy.GetTexture("_BaseMap"));
        Assert.Same(image, vehicle.ChildCopy.GetTexture("_SkinMap"));
        Assert.Same(image, vehicle.ChildCopy.MainTexture);
        Assert.Same(vehicle.BodyCopy, vehicle.BodyRenderer.Material);
        // Skins go onto the copies only; a template that took the image would pass it on to others
        // using the same material.
        Assert.Null(vehicle.BodyTemplate.MainTexture);
        Assert.True(rig.Log.Contains("SkinModule: Texture applied for skin " + Stripes));
        // A skin fetched for a slot is shown without being written to the cache folder.
        Assert.Empty(Directory.GetFiles(rig.CacheFolder));

        vehicle.Parent.currentSkin = "";
        vehicle.Parent.UpdateVisual();
        // No frame is stepped after UpdateVisual, so an empty code must clear both materials
        // within the call.
        Assert.Null(vehicle.BodyCopy.MainTexture);
        Assert.Null(vehicle.ChildCopy.MainTexture);
        Assert.False(vehicle.Child.CanShowSelector());
        Assert.True(vehicle.Parent.CanShowSelector());
    }

    [Fact]
    public void OfTwoOutstandingRequestsTheOneThatCompletesLastWins()
    {
        using var rig = new SkinRig(server.BaseAddress);
        var vehicle = new SkinVehicle(rig);
        // The second code is in the cache, so its request completes before the first one's download.
        Directory.CreateDirectory(rig.CacheFolder);
        File.WriteAllBytes(Path.Combine(rig.CacheFolder, "azul.png"), ImageCodec.EncodePng(1, 1, [0, 0, 255, 255]));

        vehicle.Parent.currentSkin = Stripes;
        vehicle.Parent.UpdateVisual();
        vehicle.Parent.currentSkin = "azul";
        vehicle.Parent.UpdateVisual();
        // Counts the log lines, since waiting for a texture would already end at the first of the
        // two requests.
        rig.Game.StepUntil(() => rig.Log.Count("SkinModule: Texture applied for skin ") == 2, "both requests");

        // The blue cached image has red 0, so 230 shows that the download, asked for first but
        // finished last, is what remains, even though currentSkin says "azul".
        Assert.Equal(230, vehicle.BodyCopy.MainTexture!.GetPixel(0, 0).R8);
        Assert.Same(vehicle.BodyCopy.MainTexture, vehicle.ChildCopy.MainTexture);
    }

    [Fact]
    public void HidingSkinsDropsTheImageOnlyWhereTheMaterialHasTheHideFlag()
    {
        using var rig = new SkinRig(server.BaseAddress);
        var vehicle = new SkinVehicle(rig);
        vehicle.Parent.currentSkin = Stripes;
        vehicle.Parent.UpdateVisual();
        rig.Game.StepUntil(() => vehicle.ChildCopy.MainTexture is not null, "the skin");

        // Only the body's material has the flag, so it alone loses its image, and the flag goes to
        // 1. The child's copy has no such property and keeps the picture.
        vehicle.Instancer.SetHideSkin(true);
        Assert.Null(vehicle.BodyCopy.MainTexture);
        Assert.Equal(1f, vehicle.BodyCopy.GetFloat(VehicleShader.HideSkin));
        Assert.NotNull(vehicle.ChildCopy.MainTexture);
        Assert.False(vehicle.ChildCopy.HasProperty(VehicleShader.HideSkin));

        vehicle.Instancer.SetHideSkin(false);
        // The image is back without a frame stepped, and it is the same object, so no new download
        // took place.
        Assert.Same(vehicle.ChildCopy.MainTexture, vehicle.BodyCopy.MainTexture);
    }

    [Fact]
    public void ADedicatedServerAnswersNullAtOnceWithNoRequestAndNoCacheFolder()
    {
        using var silent = new SilentServer();
        using var rig = new SkinRig(silent.BaseAddress, options: new LaunchOptions { Server = true });
        // Removed here so that the check at the end shows the request did not create it again.
        Directory.Delete(rig.CacheFolder, recursive: true);
        bool answered = false;
        // Starts as a real texture, so the null seen later must have come from the callback.
        Texture? texture = new(1, 1);

        rig.Downloader.GetSkinTexture(Stripes, t => { texture = t; answered = true; });

        // Checked before a frame is stepped: the callback has to run inside the call itself.
        Assert.True(answered);
        Assert.Null(texture);
        rig.Game.World.Step();
        // Leaves a stray connection time to reach the listener before the count is read.
        Thread.Sleep(100);
        Assert.Equal(0, silent.Accepted);
        Assert.False(Directory.Exists(rig.CacheFolder));
    }

    /// <summary>A vehicle with two template materials (the body's has the hide flag), each with a renderer, and a skin slot on each.</summary>
    private sealed class SkinVehicle
    {
        /// <summary>
        /// The root stays inactive while its parts are added and their fields set, and is switched
        /// on last. The order matters: the instancer needs its material list, and the slots their
        /// material and child, before they start work.
        /// </summary>
        public SkinVehicle(SkinRig rig)
        {
            // Setting the value, even to 0, is what gives the body's material the property; the
            // child's template is left without it.
            BodyTemplate.SetFloat(VehicleShader.HideSkin, 0f);
            var root = new GameObject("vehicle");
            root.SetActive(false);
            Instancer = root.AddComponent<MaterialInstancer>();
            Instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "bau", originalMaterial = BodyTemplate });
            Instancer.materialItems.Add(new MaterialInstancer.MaterialItem { idKey = "bau_2", originalMaterial = ChildTemplate });
            root.AddComponent<TruckCustomizationController>();
            Parent = Slot(root, "skin_carroceria", BodyTemplate, SkinModule.MaterialTextureProperty._BaseMap);
            Child = Slot(root, "skin_carroceria_2", ChildTemplate, SkinModule.MaterialTextureProperty._SkinMap);
            Parent.childSkinModule = Child;
            BodyRenderer = Renderer(root, BodyTemplate);
            Renderer(root, ChildTemplate);
            root.SetActive(true);
            rig.Game.World.Step();
        }

        public Material BodyTemplate { get; } = new("bau", Color.White);
        public Material ChildTemplate { get; } = new("bau_2", Color.White);
        public MaterialInstancer Instancer { get; }
        public SkinModule Parent { get; }
        public SkinModule Child { get; }
        public MeshRenderer BodyRenderer { get; }
        /// <summary>
        /// Looked up through the template at each use; it is the copy that changes, and the test
        /// compares it with what the renderer holds.
        /// </summary>
        public Material BodyCopy => Instancer.GetInstantiatedMaterial(BodyTemplate)!;
        public Material ChildCopy => Instancer.GetInstantiatedMaterial(ChildTemplate)!;

        private static SkinModule Slot(GameObject root, string id, Material material, SkinModule.MaterialTextureProperty property)
        {
            var go = new GameObject(id);
            go.Transform.SetParent(root.Transform, false);
            var module = go.AddComponent<SkinModule>();
            module.moduleDefinition = new ModuleDefinition { moduleId = id };
            module.originalMaterial = material;
            module.textureProperty = property;
            return module;
        }

        private static MeshRenderer Renderer(GameObject root, Material material)
        {
            var go = new GameObject(material.Name);
            go.Transform.SetParent(root.Transform, false);
            var renderer = go.AddComponent<MeshRenderer>();
            // Given the template, not a copy: the instancer has to swap it, as the first test
            // checks on the body's renderer.
            renderer.Material = material;
            return renderer;
        }
    }
}
