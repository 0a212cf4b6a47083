/*
 * Covers rendering features that can be checked without a graphics device. Cameras and reflection
 * probes count the renders asked of them, materials scale their emission and keep their references
 * when cloned, and SkinnedMeshRenderer morphs a mesh by weighted blend shapes. Each test builds
 * its objects in a fresh world, and one of them steps it.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Drawing;

/// <summary>Renders asked by hand (a disabled camera, a reflection probe), the emission float, blend-shape morphs.</summary>
public sealed class OnDemandRenderingTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ADisabledCameraAskedToRenderIsNeitherTheScreenCameraNorListedAndItsRequestsAreCounted()
    {
        var camera = new GameObject("mirror").AddComponent<Camera>();
        camera.Enabled = false;
        camera.TargetTexture = new RenderTexture(96, 160);
        // Two requests with no frame in between must both be counted, though the disabled camera
        // is not in the world's list.
        camera.Render();
        camera.Render();
        Assert.Equal(2, camera.RenderRequests);
        Assert.DoesNotContain(camera, world.Rendering.Cameras);
        Assert.Null(world.Rendering.ScreenCamera);
        // A headless frame draws nothing and drops what was asked; no native picture is ever made.
        world.Step(1f / 60f);
        Assert.Null(camera.TargetTexture.Native);
    }

    [Fact]
    public void TheEmissionFloatScalesTheEmittedLightOnlyWhereTheMaterialHasIt()
    {
        var plain = new Material(Color.White) { Emission = new Color(1f, 0.5f, 0.2f) };
        // Without the float set, the emission passes through unscaled.
        Assert.Equal(plain.Emission, plain.EmittedLight);
        // The float is set on a clone, so plain stays the material without it.
        var dash = plain.Clone();
        dash.SetFloat(Material.EmissionValueProperty, 0f);
        // Alpha is set to 1 on both sides to compare the colour channels alone.
        Assert.Equal(Color.Black with { A = 1f }, dash.EmittedLight with { A = 1f });
        dash.SetFloat(Material.EmissionValueProperty, 1f);
        Assert.Equal(plain.Emission, dash.EmittedLight);
        // The draw order groups by what is drawn: a dark panel and a lit one are not one material.
        var dark = dash.Clone();
        dark.SetFloat(Material.EmissionValueProperty, 0f);
        Assert.NotEqual(DrawOrder.KeyOf(dash), DrawOrder.KeyOf(dark));
    }

    [Fact]
    public void AClonedMaterialKeepsItsReflectionAndMirrorPicture()
    {
        var probe = new GameObject("probe").AddComponent<ReflectionProbe>();
        var picture = new RenderTexture(10, 20);
        var paint = new Material(Color.White) { ReflectionProbe = probe, Reflectivity = 0.2f, MirrorPicture = picture };
        var copy = paint.Clone();
        // The clone must point to the very same probe and picture, not to copies of them.
        Assert.Same(probe, copy.ReflectionProbe);
        Assert.Equal(0.2f, copy.Reflectivity);
        Assert.Same(picture, copy.MirrorPicture);
    }

    [Fact]
    public void AProbeStoresSixFacesAndRefusesAnyOtherCount()
    {
        var probe = new GameObject("probe").AddComponent<ReflectionProbe>();
        Assert.False(probe.Captured);
        probe.RenderProbe();
        // Asking for a render raises the counter; the faces come in separately through
        // StoreCapture.
        Assert.Equal(1, probe.RenderRequests);
        // Five faces are one short of a cube. The count is checked by an exception, not by filling
        // up or cutting off.
        Assert.Throws<ArgumentException>(() => probe.StoreCapture(new Color[5]));
        var faces = Enumerable.Range(0, 6).Select(i => new Color(i / 6f, 0f, 0f)).ToArray();
        probe.StoreCapture(faces);
        Assert.True(probe.Captured);
        Assert.Equal(faces, probe.Faces.ToArray());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void RealTimeProbesAreAllowedAboveTheLowestLevel(int level, bool allowed)
    {
        QualitySettings.SetQualityLevel(level);
        // Level 0 turns real-time probes off, while the tested levels 1 and 3 allow them.
        Assert.Equal(allowed, QualitySettings.RealtimeReflectionProbes);
    }

    [Fact]
    public void BlendShapesMoveTheVerticesByTheirWeightsAndComeBackToTheSharedMeshAtZero()
    {
        var go = new GameObject("lever");
        var skinned = go.AddComponent<SkinnedMeshRenderer>();
        var shared = new Mesh("bar", [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
        skinned.SharedMesh = shared;
        // One offset for each vertex of the mesh. Both shapes move just vertex 1, by +1 and by -2
        // along z, so its z shows their weighted sum.
        int forward = skinned.AddBlendShape([Vector3.Zero, new Vector3(0, 0, 1), Vector3.Zero]);
        int back = skinned.AddBlendShape([Vector3.Zero, new Vector3(0, 0, -2), Vector3.Zero]);
        // With no weight set, the output is the shared mesh itself and not an equal copy.
        Assert.Same(shared, skinned.Output.Mesh);

        skinned.SetBlendShapeWeight(forward, 50f);
        // Weights are percentages: 50 of 100 times +1 gives 0.5. The second shape at 100 then adds
        // -2, which makes -1.5.
        Assert.Equal(0.5f, skinned.Output.Mesh.Vertices[1].Z, 3);
        skinned.SetBlendShapeWeight(back, 100f);
        Assert.Equal(0.5f - 2f, skinned.Output.Mesh.Vertices[1].Z, 3);
        // Out of range is brought into 0..100; an index without a shape is ignored.
        skinned.SetBlendShapeWeight(forward, 250f);
        skinned.SetBlendShapeWeight(7, 100f);
        Assert.Equal(100f, skinned.GetBlendShapeWeight(forward));
        // 250 counts as 100, so z is 1 - 2 = -1, and index 7 has added nothing.
        Assert.Equal(1f - 2f, skinned.Output.Mesh.Vertices[1].Z, 3);

        skinned.SetBlendShapeWeight(forward, 0f);
        skinned.SetBlendShapeWeight(back, 0f);
        // Back at zero weights the shared mesh itself must return, not a morphed mesh that happens
        // to look the same.
        Assert.Same(shared, skinned.Output.Mesh);
    }

    [Fact]
    public void ALeverSwingingToAndFroReusesItsMorphedMeshes()
    {
        var skinned = new GameObject("lever").AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = Mesh.BuildBox(Vector3.One);
        // Builds one offset per vertex, as the box's vertex count is not written down here.
        skinned.AddBlendShape(skinned.SharedMesh.Vertices.Select(_ => Vector3.UnitZ).ToArray());
        var seen = new HashSet<Mesh>();
        for (int swing = 0; swing < 5; swing++)
            for (float w = 0f; w <= 100f; w += 1.3f)
            {
                // Even swings rise and odd ones fall, through 77 weights each. The falling ones
                // are 100 - w and differ from the rising ones, so reuse depends on weights being
                // rounded to steps.
                skinned.SetBlendShapeWeight(0, swing % 2 == 0 ? w : 100f - w);
                seen.Add(skinned.Output.Mesh);
            }
        // 385 reads may yield at most one mesh per weight step plus one. The lower limit of 2
        // shows that the mesh does change.
        Assert.InRange(seen.Count, 2, SkinnedMeshRenderer.WeightSteps + 1);
    }
}
