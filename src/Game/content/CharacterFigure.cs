using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Kits.CharacterController;

namespace Game.Content;

/// <summary>
/// The on-foot character's figure, built from boxes and spheres: a driver in a work shirt and jeans, about 1.8 m
/// tall, its feet at the object's origin and facing +z, on the object's layer. Arms and legs hang from pivots the
/// animator swings.
/// </summary>
public static class CharacterFigure
{
    public const float HipHeight = 0.95f;

    /// <summary>Height of the eyes above the feet, m.</summary>
    public const float EyeHeight = 1.66f;

    private static readonly Color Shirt = new(0.13f, 0.36f, 0.62f);
    private static readonly Color Jeans = new(0.16f, 0.2f, 0.3f);
    private static readonly Color Skin = new(0.78f, 0.58f, 0.44f);
    private static readonly Color Boots = new(0.22f, 0.15f, 0.1f);
    private static readonly Color Cap = new(0.85f, 0.55f, 0.12f);

    /// <summary>Builds the figure under <paramref name="parent"/> and hands its joints to an animator there (added when missing).</summary>
    public static CharacterAnimator Build(GameObject parent, bool seated)
    {
        var figure = new GameObject("figure") { Layer = parent.Layer };
        figure.Transform.SetParent(parent.Transform, false);
        var hips = Pivot(figure, "hips", new Vector3(0f, HipHeight, 0f));
        Part(hips, Mesh.Cube, new Vector3(0f, 0.32f, 0f), new Vector3(0.42f, 0.6f, 0.24f), Shirt);
        Part(hips, Mesh.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.38f, 0.14f, 0.22f), Jeans);
        var head = Pivot(hips, "head", new Vector3(0f, 0.64f, 0f));
        Part(head, Mesh.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(0.1f, 0.08f, 0.1f), Skin);
        Part(head, Mesh.Sphere, new Vector3(0f, 0.17f, 0f), new Vector3(0.22f, 0.25f, 0.23f), Skin);
        Part(head, Mesh.Cube, new Vector3(0f, 0.28f, 0.02f), new Vector3(0.23f, 0.07f, 0.24f), Cap);
        Part(head, Mesh.Cube, new Vector3(0f, 0.26f, 0.16f), new Vector3(0.2f, 0.02f, 0.1f), Cap);
        var animator = parent.GetComponent<CharacterAnimator>() ?? parent.AddComponent<CharacterAnimator>();
        animator.Hips = hips;
        animator.Head = head;
        animator.LeftArm = Limb(hips, "left-arm", new Vector3(-0.27f, 0.56f, 0f), 0.6f, 0.1f, Shirt, Skin);
        animator.RightArm = Limb(hips, "right-arm", new Vector3(0.27f, 0.56f, 0f), 0.6f, 0.1f, Shirt, Skin);
        animator.LeftLeg = Limb(hips, "left-leg", new Vector3(-0.11f, 0f, 0f), 0.92f, 0.15f, Jeans, Boots);
        animator.RightLeg = Limb(hips, "right-leg", new Vector3(0.11f, 0f, 0f), 0.92f, 0.15f, Jeans, Boots);
        animator.Seated = seated;
        return animator;
    }

    private static Transform Pivot(GameObject parent, string name, Vector3 at) => Pivot(parent.Transform, name, at);

    private static Transform Pivot(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>An arm or a leg hanging from its pivot, its end (hand or boot) in the second colour.</summary>
    private static Transform Limb(Transform hips, string name, Vector3 at, float length, float thickness, Color colour, Color end)
    {
        var pivot = Pivot(hips, name, at);
        float endLength = MathF.Min(0.14f, length * 0.2f);
        Part(pivot, Mesh.Cube, new Vector3(0f, -(length - endLength) / 2f, 0f), new Vector3(thickness, length - endLength, thickness * 1.1f), colour);
        Part(pivot, Mesh.Cube, new Vector3(0f, -length + endLength / 2f, endLength * 0.3f), new Vector3(thickness * 0.95f, endLength, thickness * 1.5f), end);
        return pivot;
    }

    private static void Part(Transform parent, Mesh mesh, Vector3 at, Vector3 size, Color colour)
    {
        var go = new GameObject(mesh.Name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = MaterialOf(colour);
    }

    private static readonly Dictionary<Color, Material> materials = new();

    /// <summary>One material per colour, shared by every figure.</summary>
    private static Material MaterialOf(Color colour)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(colour, out var material)) materials[colour] = material = new Material("Character", colour);
            return material;
        }
    }
}
