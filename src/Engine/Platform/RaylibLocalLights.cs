/*
 * Once per frame, Upload takes the lights that LocalLights.Pick chose, converts them into parallel
 * arrays and sends those to the shader's localLight uniforms, so index i describes the same light
 * in each array. The constructor looks the uniform locations up once, and
 * RaylibMeshDrawer.BeginFrame calls Upload with the engine-space view position.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>Hands the lighting shader the frame's point and spot lights (see <see cref="LocalLights"/>), in Raylib's space.</summary>
internal sealed class RaylibLocalLights
{
    /// <summary>Lights whose reach ends farther than this from the camera are left out, metres.</summary>
    private const float MaxDistance = 400f;

    /// <summary>Marks a light that shines all round in the shape's cone slot.</summary>
    private const float AllRound = -2f;

    private readonly Shader shader;
    private readonly int countLoc, positionLoc, directionLoc, colorLoc, shapeLoc;
    /// <summary>
    /// Reused each frame, so uploading allocates no new arrays. The fragment shader declares eight
    /// entries per light array, so LocalLights.MaxCount must not exceed that.
    /// </summary>
    private readonly Rendering.Light[] picked = new Rendering.Light[LocalLights.MaxCount];
    private readonly Vector3[] positions = new Vector3[LocalLights.MaxCount];
    private readonly Vector3[] directions = new Vector3[LocalLights.MaxCount];
    private readonly Vector3[] colors = new Vector3[LocalLights.MaxCount];
    private readonly Vector2[] shapes = new Vector2[LocalLights.MaxCount];

    public RaylibLocalLights(Shader shader)
    {
        this.shader = shader;
        countLoc = Raylib.GetShaderLocation(shader, "localLightCount");
        positionLoc = Raylib.GetShaderLocation(shader, "localLightPos");
        directionLoc = Raylib.GetShaderLocation(shader, "localLightDir");
        colorLoc = Raylib.GetShaderLocation(shader, "localLightColor");
        shapeLoc = Raylib.GetShaderLocation(shader, "localLightShape");
    }

    public void Upload(RenderRegistry registry, Vector3 viewPosition)
    {
        int count = LocalLights.Pick(registry.Lights, viewPosition, MaxDistance, picked);
        for (int i = 0; i < count; i++)
        {
            var l = picked[i];
            positions[i] = RaylibMeshDrawer.Cross(l.Transform.Position);
            directions[i] = RaylibMeshDrawer.Cross(l.Transform.Forward);
            var c = l.Color * l.Intensity;
            colors[i] = new Vector3(c.R, c.G, c.B);
            // SpotAngle is the full cone in degrees, so dividing by 360 halves it on the way to
            // radians: 60 gives cos 30°, about 0.866. The clamp keeps the cosine below 1, where
            // the shader's smoothstep edges would coincide.
            float cone = l.Type == LightType.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f) : AllRound;
            shapes[i] = new Vector2(l.Range, cone);
        }
        Raylib.SetShaderValue(shader, countLoc, count, ShaderUniformDataType.Int);
        // With a count of zero the shader's loop never runs, so whatever the arrays held last
        // frame can stay there.
        if (count == 0) return;
        Raylib.SetShaderValueV(shader, positionLoc, positions, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(shader, directionLoc, directions, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(shader, colorLoc, colors, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(shader, shapeLoc, shapes, ShaderUniformDataType.Vec2, count);
    }
}
