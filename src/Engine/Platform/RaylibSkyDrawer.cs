using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// Draws the render settings' sky: the skybox gradient with its sun disc and the fog's haze at the horizon, after
/// the opaque world and at the far plane so only the pixels it leaves empty are shaded, and falling rain as short
/// streaks around the camera. Directions stay in engine space here; only the rain's points cross into Raylib's.
/// </summary>
internal sealed class RaylibSkyDrawer : IDisposable
{
    // A screen-filling quad at the far plane: depth-tested after the opaque world, so only uncovered pixels are shaded.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
        out vec3 ray;
        void main()
        {
            ray = camForward + vertexPosition.x * tanHalf.x * camRight + vertexPosition.y * tanHalf.y * camUp;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 ray;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec2 sunCos;
        uniform vec3 fogColor;
        uniform float haze;
        out vec4 finalColor;
        void main()
        {
            vec3 r = normalize(ray);
            float e = r.y;
            vec3 sky = e >= 0.0 ? mix(horizonColor, topColor, sqrt(e)) : mix(horizonColor, groundColor, clamp(-e * 6.0, 0.0, 1.0));
            float above = smoothstep(-0.02, 0.02, e);
            float d = max(dot(r, sunDir), 0.0);
            float disc = sunCos.y > 0.0 ? smoothstep(sunCos.y, sunCos.x, d) : 0.0;
            float d8 = d * d * d * d * d * d * d * d;
            float d64 = d8 * d8 * d8 * d8 * d8 * d8 * d8 * d8;
            sky += sunColor * above * (disc * 4.0 + d64 * 0.35 + d * d * d * d * d * d * 0.1);
            float band = e >= 0.0 ? 1.0 - smoothstep(0.0, 0.3, e) : 1.0;
            finalColor = vec4(mix(sky, fogColor, haze * band), 1.0);
        }
        """;

    /// <summary>Distance at which the sky's haze matches the fog on the ground, in metres.</summary>
    private const float HazeDistance = 1200f;

    private const int MaxRainStreaks = 1500;
    private const float RainBoxWidth = 24f;
    private const float RainBoxHeight = 14f;
    private const float RainFallSpeed = 9f;
    private const float RainStreakSeconds = 0.05f;

    private readonly Shader shader;
    private readonly bool ready;
    private readonly int forwardLoc, rightLoc, upLoc, tanHalfLoc, topLoc, horizonLoc, groundLoc,
        sunDirLoc, sunColorLoc, sunCosLoc, fogColorLoc, hazeLoc;

    /// <summary>The horizon colour the picture is cleared to before the world is drawn, under the sky that comes last.</summary>
    public static Raylib_cs.Color ClearColor(Rendering.Material skybox) => ToNative(SkyboxProperties.Gradient(skybox).Equator);

    public RaylibSkyDrawer()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        ready = Raylib.IsShaderValid(shader);
        if (!ready)
        {
            Debug.LogWarning("The sky shader could not be compiled; the sky is drawn in its horizon colour");
            return;
        }
        forwardLoc = Raylib.GetShaderLocation(shader, "camForward");
        rightLoc = Raylib.GetShaderLocation(shader, "camRight");
        upLoc = Raylib.GetShaderLocation(shader, "camUp");
        tanHalfLoc = Raylib.GetShaderLocation(shader, "tanHalf");
        topLoc = Raylib.GetShaderLocation(shader, "topColor");
        horizonLoc = Raylib.GetShaderLocation(shader, "horizonColor");
        groundLoc = Raylib.GetShaderLocation(shader, "groundColor");
        sunDirLoc = Raylib.GetShaderLocation(shader, "sunDir");
        sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
        sunCosLoc = Raylib.GetShaderLocation(shader, "sunCos");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        hazeLoc = Raylib.GetShaderLocation(shader, "haze");
    }

    /// <summary>
    /// Draws the skybox as <paramref name="camera"/> sees it where the opaque world left the picture empty; call inside
    /// the 3D view, after the opaque world, on a picture <paramref name="aspect"/> wide to its height.
    /// </summary>
    public void DrawAtFarPlane(RenderRegistry registry, Rendering.Material skybox, Rendering.Camera camera, float aspect)
    {
        if (!ready) return;
        var gradient = SkyboxProperties.Gradient(skybox);
        var t = camera.Transform;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        SetVec3(forwardLoc, t.Forward);
        SetVec3(rightLoc, t.Right);
        SetVec3(upLoc, t.Up);
        SetVec2(tanHalfLoc, new Vector2(tanHalf * aspect, tanHalf));
        SetColor(topLoc, gradient.Sky);
        SetColor(horizonLoc, gradient.Equator);
        SetColor(groundLoc, gradient.Ground);

        float size = skybox.GetFloat(SkyboxProperties.SunSize);
        var sun = registry.Sun;
        bool disc = size > 0f && sun is { IsActiveAndEnabled: true };
        float radius = size * MathF.PI / 360f;
        SetVec3(sunDirLoc, disc ? -sun!.Transform.Forward : Vector3.UnitY);
        SetColor(sunColorLoc, disc && skybox.HasProperty(SkyboxProperties.SunColor) ? skybox.GetColor(SkyboxProperties.SunColor) : Rendering.Color.White);
        SetVec2(sunCosLoc, disc ? new Vector2(MathF.Cos(radius), MathF.Cos(radius * 1.3f)) : Vector2.Zero);

        float d = registry.Fog ? registry.FogDensity * HazeDistance : 0f;
        SetColor(fogColorLoc, registry.FogColor);
        Raylib.SetShaderValue(shader, hazeLoc, 1f - MathF.Exp(-d * d), ShaderUniformDataType.Float);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Rain streaks fixed in the world and wrapped into a box around <paramref name="eye"/>; call inside the 3D view.</summary>
    public static void DrawRain(RenderRegistry registry, Vector3 eye, float seconds)
    {
        int count = (int)(Math.Clamp(registry.Precipitation, 0f, 1f) * MaxRainStreaks);
        if (count == 0) return;
        var light = registry.Ambient.Sky;
        float brightness = Math.Clamp(0.35f + (light.R + light.G + light.B) / 3f, 0.2f, 1f);
        var color = new Raylib_cs.Color((byte)(190 * brightness), (byte)(200 * brightness), (byte)(215 * brightness), (byte)150);
        var fall = new Vector3(0.6f, -RainFallSpeed, 0.3f);
        for (int i = 0; i < count; i++)
        {
            float x = Wrap(Hash(i, 1) * RainBoxWidth, eye.X, RainBoxWidth);
            float z = Wrap(Hash(i, 2) * RainBoxWidth, eye.Z, RainBoxWidth);
            float y = eye.Y + RainBoxHeight / 2f - Modulo(Hash(i, 3) * RainBoxHeight + seconds * RainFallSpeed, RainBoxHeight);
            var head = new Vector3(x, y, z);
            Raylib.DrawLine3D(RaylibMeshDrawer.Cross(head), RaylibMeshDrawer.Cross(head - fall * RainStreakSeconds), color);
        }
    }

    public void Dispose()
    {
        if (ready) Raylib.UnloadShader(shader);
    }

    /// <summary>The copy of <paramref name="value"/>, shifted by whole periods, that lies in the box centred on <paramref name="centre"/>.</summary>
    private static float Wrap(float value, float centre, float period) => centre - period / 2f + Modulo(value - (centre - period / 2f), period);

    private static float Modulo(float value, float period) => value - period * MathF.Floor(value / period);

    /// <summary>A fixed pseudo-random number in 0..1 for a streak and a channel.</summary>
    private static float Hash(int index, int channel)
    {
        uint h = (uint)index * 0x9E3779B1u ^ (uint)channel * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private void SetVec2(int location, Vector2 v) => Raylib.SetShaderValue(shader, location, v, ShaderUniformDataType.Vec2);

    private void SetVec3(int location, Vector3 v) => Raylib.SetShaderValue(shader, location, v, ShaderUniformDataType.Vec3);

    private void SetColor(int location, Rendering.Color c) => SetVec3(location, new Vector3(c.R, c.G, c.B));

    private static Raylib_cs.Color ToNative(Rendering.Color c) => new(c.R8, c.G8, c.B8, (byte)255);
}
