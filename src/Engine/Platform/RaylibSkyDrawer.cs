using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// Draws the render settings' sky: the skybox gradient with its sun disc and the fog's haze at the horizon behind
/// the world (one full-screen pass that works out each pixel's view direction), and falling rain as short
/// streaks around the camera. Directions stay in engine space here; only the rain's points cross into Raylib's.
/// </summary>
internal sealed class RaylibSkyDrawer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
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
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 ray = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            float e = ray.y;
            vec3 sky = e >= 0.0 ? mix(horizonColor, topColor, pow(e, 0.5)) : mix(horizonColor, groundColor, clamp(-e * 6.0, 0.0, 1.0));
            float above = smoothstep(-0.02, 0.02, e);
            float d = max(dot(ray, sunDir), 0.0);
            float disc = sunCos.y > 0.0 ? smoothstep(sunCos.y, sunCos.x, d) : 0.0;
            sky += sunColor * above * (disc + pow(d, 64.0) * 0.35 + pow(d, 6.0) * 0.1);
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
    private readonly int resolutionLoc, forwardLoc, rightLoc, upLoc, tanHalfLoc, topLoc, horizonLoc, groundLoc,
        sunDirLoc, sunColorLoc, sunCosLoc, fogColorLoc, hazeLoc;

    public RaylibSkyDrawer()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        ready = Raylib.IsShaderValid(shader);
        if (!ready)
        {
            Debug.LogWarning("The sky shader could not be compiled; the sky is drawn in its horizon colour");
            return;
        }
        resolutionLoc = Raylib.GetShaderLocation(shader, "resolution");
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

    /// <summary>Clears the screen to the skybox as <paramref name="camera"/> sees it.</summary>
    public void DrawBackground(RenderRegistry registry, Rendering.Material skybox, Rendering.Camera camera)
    {
        var gradient = SkyboxProperties.Gradient(skybox);
        Raylib.ClearBackground(ToNative(gradient.Equator));
        if (!ready) return;

        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var t = camera.Transform;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = height > 0 ? (float)width / height : 1f;
        SetVec2(resolutionLoc, new Vector2(width, height));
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

        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib_cs.Color.White);
        Raylib.EndShaderMode();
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
