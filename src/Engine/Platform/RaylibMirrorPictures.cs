using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// Surfaces that show a camera's picture (<see cref="Material.MirrorPicture"/>), drawn as one textured quad over the
/// face of their mesh's box toward local -z (a rear-view mirror's glass faces the driver), unshaded and flipped left
/// to right as a mirror shows it. A picture not yet drawn leaves its surface to the ordinary drawing.
/// </summary>
internal static class RaylibMirrorPictures
{
    /// <summary>Moves the renderers whose picture is ready from <paramref name="visible"/> to <paramref name="pictures"/>.</summary>
    public static void TakeFrom(List<MeshRenderer> visible, List<MeshRenderer> pictures)
    {
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            if (visible[i].Material.MirrorPicture?.Native is not RenderTexture2D) continue;
            pictures.Add(visible[i]);
            visible.RemoveAt(i);
        }
    }

    public static void Draw(List<MeshRenderer> pictures)
    {
        if (pictures.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var renderer in pictures)
        {
            var target = (RenderTexture2D)renderer.Material.MirrorPicture!.Native!;
            var box = renderer.Mesh.Bounds;
            var m = renderer.Transform.LocalToWorldMatrix;
            float z = box.Min.Z;
            // The glass's left as the driver faces it (-x) takes the camera's right: the picture comes out mirrored.
            var bottomLeft = Corner(box.Min.X, box.Min.Y, z, m);
            var bottomRight = Corner(box.Max.X, box.Min.Y, z, m);
            var topRight = Corner(box.Max.X, box.Max.Y, z, m);
            var topLeft = Corner(box.Min.X, box.Max.Y, z, m);
            Rlgl.SetTexture(target.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            // Render textures are stored bottom row first: v = 0 is the picture's bottom.
            Vertex(bottomLeft, 1f, 0f);
            Vertex(bottomRight, 0f, 0f);
            Vertex(topRight, 0f, 1f);
            Vertex(topLeft, 1f, 1f);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 Corner(float x, float y, float z, Matrix4x4 localToWorld) =>
        RaylibMeshDrawer.Cross(Vector3.Transform(new Vector3(x, y, z), localToWorld));

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
