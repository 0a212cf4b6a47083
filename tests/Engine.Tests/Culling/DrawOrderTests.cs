/*
 * Checks the order in which DrawOrder lists renderers for drawing. At makes a renderer at a depth
 * with a material, Sort arranges the array as seen from a point, and Names reads the result back
 * through the indexer. Opaque renderers come first, grouped by DrawOrder.KeyOf of their material,
 * and see-through ones follow.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Culling;

public sealed class DrawOrderTests : IDisposable
{
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly DrawOrder order = new();

    public void Dispose() => world.Dispose();

    private static MeshRenderer At(float z, Material material, string name)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Transform.Position = new Vector3(0f, 0f, z);
        r.Material = material;
        return r;
    }

    private string[] Names() => Enumerable.Range(0, order.Count).Select(i => order[i].GameObject.Name).ToArray();

    [Fact]
    public void OpaqueDrawsGoByMaterialNearestGroupFirstAndFrontToBackThenSeeThroughOnesBackToFront()
    {
        var asphalt = new Material(Color.Gray);
        var paint = new Material(Color.Red);
        // The alpha of 0.4 is what makes this material see-through.
        var glass = new Material(new Color(0.6f, 0.8f, 1f, 0.4f));
        var renderers = new[]
        {
            At(50f, asphalt, "far road"), At(30f, glass, "near glass"), At(12f, paint, "near cab"), At(40f, paint, "far cab"),
            At(20f, asphalt, "near road"), At(60f, glass, "far glass"),
        };

        order.Sort(renderers, Vector3.Zero);

        // Paint's nearest cab is at 12 m and asphalt's nearest road at 20 m, so the whole paint
        // group leads, even the cab at 40 m. The glass runs the other way, 60 m before 30 m, so
        // that nearer panes blend over farther ones.
        Assert.Equal(new[] { "near cab", "far cab", "near road", "far road", "far glass", "near glass" }, Names());
        Assert.Equal(4, order.OpaqueCount);
    }

    [Fact]
    public void MaterialsThatUploadTheSameShareAGroupAndOnlyWhatTheShaderSeesSplitsOne()
    {
        var a = new Material("a", Color.Green);
        var sameLook = new Material("b", Color.Green);
        var glowing = new Material("c", Color.Green) { Emission = Color.White };
        var renderers = new[] { At(10f, a, "a"), At(20f, glowing, "glowing"), At(30f, sameLook, "same look") };

        order.Sort(renderers, Vector3.Zero);

        // "same look" at 30 m comes before "glowing" at 20 m because it shares the group that
        // starts at 10 m. Names differ between the materials and must not enter the key.
        Assert.Equal(new[] { "a", "same look", "glowing" }, Names());
        Assert.Equal(DrawOrder.KeyOf(a), DrawOrder.KeyOf(sameLook));
        Assert.NotEqual(DrawOrder.KeyOf(a), DrawOrder.KeyOf(glowing));
    }

    [Fact]
    public void ATextureSplitsAGroupAndTheSameTextureSharesOne()
    {
        var skin = new Texture(2, 2);
        var plain = new Material("plain", Color.White);
        var skinned = new Material("skinned", Color.White) { MainTexture = skin };
        var alsoSkinned = new Material("also skinned", Color.White) { MainTexture = skin };
        // Same size as the first texture but another object, so the key has to tell textures apart
        // by more than their dimensions.
        var otherSkin = new Material("other skin", Color.White) { MainTexture = new Texture(2, 2) };

        Assert.NotEqual(DrawOrder.KeyOf(plain), DrawOrder.KeyOf(skinned));
        Assert.Equal(DrawOrder.KeyOf(skinned), DrawOrder.KeyOf(alsoSkinned));
        Assert.NotEqual(DrawOrder.KeyOf(skinned), DrawOrder.KeyOf(otherSkin));
    }

    [Fact]
    public void ClearingForgetsTheRenderers()
    {
        order.Sort(new[] { At(10f, new Material(Color.White), "x") }, Vector3.Zero);
        // Both counts must drop to 0, the opaque one as well as the total.
        order.Clear();

        Assert.Equal(0, order.Count);
        Assert.Equal(0, order.OpaqueCount);
    }
}
