using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Game.Freight;

namespace Game.Content.Map;

/// <summary>
/// Puts a built mesh into the scene: drawn, and when it is drivable ground also marked and solid, through a
/// collision mesh of its own (the drawn one, or a plainer one with the same surface); or solid ground alone.
/// </summary>
public static class MapMeshes
{
    /// <param name="castShadows">whether it shadows what lies beyond it; by default anything but drivable ground does.</param>
    /// <returns>the drawn mesh's triangle count.</returns>
    public static int Place(Transform parent, string name, Vector3 origin, Mesh mesh, Material material, Mesh? ground = null, bool? castShadows = null)
    {
        var go = new GameObject(name);
        // Complete before it wakes: a collider enabled without its mesh would have nothing to collide with.
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = origin;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = castShadows ?? ground is null;
        if (ground is not null)
        {
            go.AddComponent<MapGroundMesh>().mesh = ground;
            go.AddComponent<MeshCollider>().Mesh = ground;
        }
        go.SetActive(true);
        return mesh.Triangles.Length / 3;
    }

    /// <summary>
    /// Drivable ground drawn as one mesh and solid in pieces of <paramref name="pieceSize"/> metres (see
    /// <see cref="GroundPieces"/>), each piece a child of the drawn object.
    /// </summary>
    /// <returns>the drawn mesh's triangle count.</returns>
    public static int PlaceInPieces(Transform parent, string name, Vector3 origin, Mesh mesh, Material material, float pieceSize)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = origin;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = false;
        foreach (var piece in GroundPieces.Split(mesh, pieceSize)) PlaceGround(go.Transform, piece.Name, Vector3.Zero, piece);
        go.SetActive(true);
        return mesh.Triangles.Length / 3;
    }

    /// <summary>Solid ground that is drawn by other meshes (the roads' tiles): marked and solid, not drawn itself.</summary>
    public static void PlaceGround(Transform parent, string name, Vector3 origin, Mesh ground)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = origin;
        go.AddComponent<MapGroundMesh>().mesh = ground;
        go.AddComponent<MeshCollider>().Mesh = ground;
        go.SetActive(true);
    }
}
