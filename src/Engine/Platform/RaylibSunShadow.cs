using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// The sun's shadow map: the depth of the opaque world seen from the sun, in a square around a point of interest
/// (the screen camera, a little ahead of it), sized by the quality level (<see cref="QualitySettings.ShadowMapSizeOf"/>;
/// none at the lower levels). Back faces are drawn into it, so lit surfaces do not shadow themselves.
/// </summary>
internal sealed unsafe class RaylibSunShadow : IDisposable
{
    /// <summary>How far towards the sun the light's view starts above the point of interest, metres.</summary>
    private const float SunDistance = 250f;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentShader = """
        #version 330
        void main() { }
        """;

    private readonly Shader shader;
    private readonly bool ready;
    private readonly int mvpLoc;
    private readonly List<MeshRenderer> casters = new();
    private readonly HashSet<MeshRenderer> inLodGroups = new();
    private uint framebuffer, depth;
    private int size;

    public RaylibSunShadow()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        ready = Raylib.IsShaderValid(shader);
        if (!ready) Debug.LogWarning("The shadow shader could not be compiled; the sun casts no shadows");
        else mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
    }

    /// <summary>Whether the last <see cref="Render"/> made a map the world's shader may read.</summary>
    public bool Active { get; private set; }

    /// <summary>The depth texture of the map.</summary>
    public uint DepthTexture => depth;

    /// <summary>From Raylib's world space to the map's clip space.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Renders the map for this frame, or switches it off when the level, the sun or the shader has none.</summary>
    public void Render(RenderRegistry registry, Vector3 focus, RaylibMeshDrawer meshes)
    {
        Active = false;
        int wanted = QualitySettings.ShadowMapSizeOf(registry.QualityLevel);
        if (!ready || wanted == 0 || registry.MainLight is not { } sun) return;
        var towardsSun = -sun.Transform.Forward;
        // A sun at the horizon or below lights nothing worth a shadow.
        if (towardsSun.Y < 0.08f || !Ensure(wanted)) return;

        float reach = QualitySettings.ShadowReachOf(registry.QualityLevel);
        casters.Clear();
        inLodGroups.Clear();
        float reachSquared = reach * reach * 2f;
        // An object with levels of detail casts its coarsest level's shadow, whichever level is on screen.
        foreach (var group in registry.lodGroups)
        {
            if (group.Levels.Count == 0 || !group.GameObject.ActiveInHierarchy) continue;
            foreach (var level in group.Levels)
                foreach (var r in level.Renderers) inLodGroups.Add(r);
            foreach (var r in group.Levels[group.ShadowLevel].Renderers)
                if (r.IsAlive() && r.GameObject.ActiveInHierarchy && Casts(r) && r.Bounds.SqrDistance(focus) <= reachSquared) casters.Add(r);
        }
        foreach (var r in registry.renderers)
            if (Casts(r) && !inLodGroups.Contains(r) && r.Bounds.SqrDistance(focus) <= reachSquared) casters.Add(r);

        var eye = focus + Vector3.Normalize(towardsSun) * SunDistance;
        var up = MathF.Abs(towardsSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = new Camera3D(RaylibMeshDrawer.Cross(eye), RaylibMeshDrawer.Cross(focus), RaylibMeshDrawer.Cross(up), reach * 2f, CameraProjection.Orthographic);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1f, SunDistance * 2f);
        Raylib.BeginMode3D(view);
        LightViewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.SetCullFace(0);
        meshes.DrawDepth(casters, shader.Id, mvpLoc, LightViewProjection);
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        casters.Clear();
        inLodGroups.Clear();
        Active = true;
    }

    private static bool Casts(MeshRenderer r) => r.CastShadows && !DrawOrder.IsSeeThrough(r.Material) && !r.Material.Unlit;

    public void Dispose()
    {
        Release();
        if (ready) Raylib.UnloadShader(shader);
    }

    private bool Ensure(int wanted)
    {
        if (framebuffer != 0 && size == wanted) return true;
        Release();
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        depth = Rlgl.LoadTextureDepth(wanted, wanted, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Debug.LogWarning("The shadow map could not be drawn into; the sun casts no shadows");
            Release();
            return false;
        }
        size = wanted;
        return true;
    }

    private void Release()
    {
        if (framebuffer == 0) return;
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(depth);
        framebuffer = depth = 0;
        size = 0;
    }
}
