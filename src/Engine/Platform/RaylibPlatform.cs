using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Platform;

/// <summary>
/// The desktop window over Raylib: input polling and drawing. The engine's world is y up with +z forward (left
/// handed); Raylib is right handed, so positions cross over with z negated.
/// </summary>
internal sealed class RaylibPlatform : IPlatform
{
    private const int TrianglesPerBatch = 2000;

    private static readonly KeyCode[] keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private readonly KeyboardKey[] nativeKeys;
    private readonly RaylibFonts fonts;
    private readonly RaylibUIRenderer interfaceRenderer;
    private RaylibAudioBackend? audio;
    private bool closed;

    private RaylibPlatform(string assetsPath)
    {
        nativeKeys = keys.Select(k => Enum.Parse<KeyboardKey>(k.ToString())).ToArray();
        fonts = new RaylibFonts(assetsPath);
        interfaceRenderer = new RaylibUIRenderer(fonts);
        TextMeasurer = new RaylibTextMeasurer(fonts);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimized => Raylib.IsWindowMinimized();
    public bool PacesFrames => true;
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public ITextMeasurer TextMeasurer { get; }
    public IClipboard Clipboard { get; } = new RaylibClipboard();

    public IAudioBackend CreateAudioBackend() => audio ??= new RaylibAudioBackend();

    /// <summary>
    /// Opens the window, or returns null with the reason when there is no display to open it on (Raylib would
    /// crash the process instead of failing).
    /// </summary>
    public static RaylibPlatform? TryCreate(string title, int width, int height, int targetFps, string assetsPath, out string? reason)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no display is available (DISPLAY is not set)";
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            reason = "the window could not be opened";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(targetFps);
        reason = null;
        return new RaylibPlatform(assetsPath);
    }

    public void PollInput(InputState input)
    {
        for (int i = 0; i < keys.Length; i++) input.SetKey(keys[i], Raylib.IsKeyDown(nativeKeys[i]));
        input.MousePosition = Raylib.GetMousePosition();
        input.ScrollDelta = Raylib.GetMouseWheelMoveV();
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.Type(char.ConvertFromUtf32(c));
    }

    public void Render(EngineWorld world, string? screenshotPath)
    {
        var registry = world.Rendering;
        var camera = registry.ScreenCamera;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToNative(camera?.ClearColor ?? registry.SkyColor));
        if (camera is not null) DrawWorld(registry, camera);
        interfaceRenderer.Draw(world.UI);
        world.RaiseRenderOverlay();
        if (screenshotPath is not null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        interfaceRenderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }

    private static void DrawWorld(RenderRegistry registry, Rendering.Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        var view = new Camera3D(Cross(position), Cross(position + t.Forward), Cross(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        var light = MainLight(registry);
        foreach (var r in registry.renderers)
            if ((camera.CullingMask & (1 << r.GameObject.Layer)) != 0) DrawMesh(r, light, registry.AmbientLight);
        Raylib.EndMode3D();
    }

    private static (Vector3 towardsLight, Rendering.Color color) MainLight(RenderRegistry registry)
    {
        foreach (var l in registry.lights)
            if (l.Type == LightType.Directional)
                return (-l.Transform.Forward, l.Color * l.Intensity);
        return (Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)), Rendering.Color.White * 0.8f);
    }

    private static void DrawMesh(MeshRenderer r, (Vector3 towardsLight, Rendering.Color color) light, Rendering.Color ambient)
    {
        var mesh = r.Mesh;
        var material = r.Material;
        var m = r.Transform.LocalToWorldMatrix;
        var tris = mesh.Triangles;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        for (int start = 0; start < tris.Length; start += TrianglesPerBatch * 3)
        {
            int end = Math.Min(tris.Length, start + TrianglesPerBatch * 3);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(DrawMode.Triangles);
            // Negating z mirrors the geometry, so each triangle is sent in reverse to stay front-facing.
            for (int i = start; i < end; i += 3)
            {
                EmitVertex(tris[i], verts, normals, m, material, light, ambient);
                EmitVertex(tris[i + 2], verts, normals, m, material, light, ambient);
                EmitVertex(tris[i + 1], verts, normals, m, material, light, ambient);
            }
            Rlgl.End();
        }
    }

    private static void EmitVertex(int index, Vector3[] verts, Vector3[] normals, Matrix4x4 m, Rendering.Material material,
        (Vector3 towardsLight, Rendering.Color color) light, Rendering.Color ambient)
    {
        var p = Vector3.Transform(verts[index], m);
        var c = Shade(material, Vector3.Normalize(Vector3.TransformNormal(normals[index], m)), light, ambient);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    private static Rendering.Color Shade(Rendering.Material material, Vector3 normal, (Vector3 towardsLight, Rendering.Color color) light, Rendering.Color ambient)
    {
        var baseColor = material.Color;
        if (material.Unlit) return baseColor;
        float diffuse = MathF.Max(0f, Vector3.Dot(normal, light.towardsLight));
        var lit = new Rendering.Color(
            baseColor.R * (ambient.R + light.color.R * diffuse) + material.Emission.R,
            baseColor.G * (ambient.G + light.color.G * diffuse) + material.Emission.G,
            baseColor.B * (ambient.B + light.color.B * diffuse) + material.Emission.B,
            baseColor.A);
        return lit;
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Draws still batched would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Debug.Log($"Screenshot written to '{full}'");
        else Debug.LogError($"Screenshot could not be written to '{full}'");
    }

    private static Vector3 Cross(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RColor ToNative(Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
