/*
 * Keeps the GPU copies of engine meshes and draws them in frames that follow a fixed order of
 * calls. BeginFrame uploads the frame-wide uniforms and stores the shadow texture and reflection
 * intensity that DrawRange and SetReflection read later. DrawVisibleOpaque then sorts what the
 * camera sees and leaves the sorted list in place for DrawSeeThrough, which empties it; DrawAll
 * does both halves in one call. Each drawing path, DrawDepth included, gets its vertex data from
 * Upload. If the shader is not valid, BeginFrame does nothing and DrawRange falls back to
 * DrawUnlit.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Engine.Platform;

/// <summary>
/// Draws engine meshes on the graphics card: each mesh is uploaded once, when first seen (mirrored into Raylib's
/// right-handed space), and drawn with a small shader that lights each vertex (sun, sky, horizon and ground ambient
/// light, distance fog) and adds the few nearest point and spot lights (lamps, headlights) per pixel only while there
/// are any. A frame's draws are sorted (<see cref="DrawOrder"/>): opaque ones by material, nearest group first and
/// front to back within it, without blending; then the others back to front. The shader is bound once for the lot
/// and a material's uniforms are uploaded only when they change. Only the renderers a camera sees are drawn
/// (<see cref="RendererCulling"/>).
/// </summary>
internal sealed unsafe class RaylibMeshDrawer : IDisposable
{
    /// <summary>
    /// Ambient light blends by the normal's height: straight up takes the sky colour, level the
    /// equator, straight down the ground. Fog grows with the square of density times distance, so
    /// density 0.01 at 100 metres gives 1 - exp(-1), about 0.63. The shadow position is scaled from
    /// -1..1 to 0..1 without a divide by w, which holds only while lightViewProjection is
    /// orthographic.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform mat4 lightViewProjection;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        out vec3 fragAmbient;
        out vec3 fragSun;
        out vec3 fragShadowPos;
        out float fragFog;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            fragColor = vertexColor;
            vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            fragAmbient = ambient;
            fragSun = lightColor * max(dot(n, lightDir), 0.0);
            fragShadowPos = (lightViewProjection * vec4(fragWorld, 1.0)).xyz * 0.5 + 0.5;
            float d = fogDensity * length(viewPos - fragWorld);
            fragFog = fogDensity > 0.0 ? clamp(1.0 - exp(-d * d), 0.0, 1.0) : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shadow dims the sun's share alone; ambient and local lights are added untouched. A blocked
    /// point 0.05 from the map's edge gets 0.05 * 12 = 0.6 of the shadow strength, and points
    /// outside the map stay sunlit. A local light at half its range keeps 0.5 squared, a quarter of
    /// its colour. Since the mirror direction has length 1, its squared components sum to 1 and
    /// weight the probe's faces without brightening them. Emission is skipped for unlit materials,
    /// and fog goes on last so it covers reflections too.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        in vec3 fragAmbient;
        in vec3 fragSun;
        in vec3 fragShadowPos;
        in float fragFog;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform float textured;
        uniform sampler2D shadowMap;
        uniform float shadowOn;
        uniform float shadowStrength;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform int localLightCount;
        uniform vec3 localLightPos[8];
        uniform vec3 localLightDir[8];
        uniform vec3 localLightColor[8];
        uniform vec2 localLightShape[8];
        uniform vec3 viewPos;
        uniform float reflectivity;
        uniform vec3 reflectFaces[6];
        out vec4 finalColor;
        // Point and spot lights: x of the shape is the range, y the cosine of the cone's half angle (below -1: all round).
        vec3 localLight(vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < localLightCount; i++)
            {
                vec3 toLight = localLightPos[i] - fragWorld;
                float d = length(toLight);
                float range = localLightShape[i].x;
                if (d >= range) continue;
                vec3 l = toLight / max(d, 0.0001);
                float fade = 1.0 - d / range;
                float reach = fade * fade;
                float cosEdge = localLightShape[i].y;
                if (cosEdge >= -1.0) reach *= smoothstep(cosEdge, mix(cosEdge, 1.0, 0.3), dot(-l, localLightDir[i]));
                sum += localLightColor[i] * reach * max(dot(n, l), 0.0);
            }
            return sum;
        }
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            if (textured > 0.5)
            {
                // The image lies over the colour by its own alpha: a skin's clear parts show the paint.
                vec4 texel = texture(texture0, fragTexCoord);
                base.rgb = mix(base.rgb, texel.rgb * fragColor.rgb, texel.a);
            }
            float sun = 1.0;
            if (shadowOn > 0.5)
            {
                vec3 p = fragShadowPos;
                vec2 edge = min(p.xy, 1.0 - p.xy);
                if (min(edge.x, edge.y) > 0.0 && p.z < 1.0)
                {
                    float blocked = p.z - 0.0008 > texture(shadowMap, p.xy).r ? 1.0 : 0.0;
                    // Shadows fade out towards the map's edges instead of ending on a line.
                    sun = 1.0 - blocked * shadowStrength * clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
                }
            }
            vec3 light = fragAmbient + fragSun * sun;
            if (localLightCount > 0) light += localLight(normalize(fragNormal));
            vec3 lit = unlit > 0.5 ? base.rgb : base.rgb * light + emission;
            if (reflectivity > 0.0)
            {
                // The probe's six colours along the mirror direction, stronger at grazing angles.
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(fragWorld - viewPos);
                vec3 r = reflect(v, n);
                vec3 w = r * r;
                vec3 env = w.x * (r.x >= 0.0 ? reflectFaces[0] : reflectFaces[1])
                    + w.y * (r.y >= 0.0 ? reflectFaces[2] : reflectFaces[3])
                    + w.z * (r.z >= 0.0 ? reflectFaces[4] : reflectFaces[5]);
                float grazing = pow(1.0 - max(dot(-v, n), 0.0), 5.0);
                lit = mix(lit, env, clamp(reflectivity + (1.0 - reflectivity) * grazing * 0.5, 0.0, 1.0));
            }
            finalColor = vec4(mix(lit, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>
    /// Negates z and is its own inverse. Put on both sides of a world matrix, it takes a
    /// Raylib-space vertex back to engine space, applies the transform and crosses the result over
    /// again.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Keyed weakly by mesh instance, so being uploaded does not keep an engine mesh alive.
    /// </summary>
    private readonly ConditionalWeakTable<Rendering.Mesh, GpuMesh> uploaded = new();
    private readonly RaylibTextures textures = new();
    /// <summary>
    /// Holds each upload strongly, so Dispose can still free the GPU side of a mesh the weak table
    /// has let go.
    /// </summary>
    private readonly List<GpuMesh> all = new();
    /// <summary>
    /// Scratch list, filled and emptied within one DrawVisibleOpaque call.
    /// </summary>
    private readonly List<MeshRenderer> visible = new();
    private readonly DrawOrder order = new();
    private readonly Shader shader;
    private readonly bool lit;
    private readonly int shadowMapLoc, shadowOnLoc, shadowStrengthLoc, lightViewProjectionLoc;
    private readonly int mvpLoc, modelLoc, normalLoc, diffuseLoc, lightDirLoc, lightColorLoc, ambientSkyLoc, ambientEquatorLoc,
        ambientGroundLoc, emissionLoc, unlitLoc, viewPosLoc, fogColorLoc, fogDensityLoc;
    private readonly int reflectivityLoc, reflectFacesLoc;
    /// <summary>
    /// The registry's reflection intensity clamped to 0..1 by BeginFrame; SetReflection multiplies
    /// it into each material's reflectivity.
    /// </summary>
    private float reflectionIntensity = 1f;
    private readonly Vector3[] reflectFaces = new Vector3[ReflectionProbe.FaceCount];
    private readonly List<MeshRenderer> pictures = new();
    private readonly RaylibLocalLights localLights;
    private RMaterial material;
    private int drawCalls, materialChanges;
    /// <summary>
    /// Depth texture of the current frame's sun shadow, or 0 when there is none, in which case
    /// DrawRange leaves texture slot 1 alone.
    /// </summary>
    private uint shadowTexture;
    private readonly int textureLoc, texturedLoc;
    /// <summary>
    /// What slot 0 holds as far as this class knows, 0 for nothing. BindTexture skips a bind that
    /// matches it, so it has to be reset whenever the slot is released.
    /// </summary>
    private uint boundTexture;
    /// <summary>
    /// Last value sent to the "textured" uniform. It starts false because GLSL uniforms start at
    /// zero, so the two agree before the first draw.
    /// </summary>
    private bool texturedOn;

    public RaylibMeshDrawer()
    {
        material = Raylib.LoadMaterialDefault();
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        lit = Raylib.IsShaderValid(shader);
        localLights = new RaylibLocalLights(shader);
        // Leaving here keeps the default material's own shader, which DrawUnlit draws with. The
        // locations stay unset, which is harmless because BeginFrame and DrawRange test lit before
        // using them.
        if (!lit)
        {
            Debug.LogWarning("The lighting shader could not be compiled; drawing without lighting");
            return;
        }
        material.Shader = shader;
        textureLoc = Raylib.GetShaderLocation(shader, "texture0");
        texturedLoc = Raylib.GetShaderLocation(shader, "textured");
        mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
        shadowMapLoc = Raylib.GetShaderLocation(shader, "shadowMap");
        shadowOnLoc = Raylib.GetShaderLocation(shader, "shadowOn");
        shadowStrengthLoc = Raylib.GetShaderLocation(shader, "shadowStrength");
        lightViewProjectionLoc = Raylib.GetShaderLocation(shader, "lightViewProjection");
        modelLoc = Raylib.GetShaderLocation(shader, "matModel");
        normalLoc = Raylib.GetShaderLocation(shader, "matNormal");
        diffuseLoc = Raylib.GetShaderLocation(shader, "colDiffuse");
        lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientSkyLoc = Raylib.GetShaderLocation(shader, "ambientSky");
        ambientEquatorLoc = Raylib.GetShaderLocation(shader, "ambientEquator");
        ambientGroundLoc = Raylib.GetShaderLocation(shader, "ambientGround");
        emissionLoc = Raylib.GetShaderLocation(shader, "emission");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogDensityLoc = Raylib.GetShaderLocation(shader, "fogDensity");
        reflectivityLoc = Raylib.GetShaderLocation(shader, "reflectivity");
        reflectFacesLoc = Raylib.GetShaderLocation(shader, "reflectFaces");
    }

    /// <summary>Starts a frame's counts of draws and material changes.</summary>
    public void ResetCounts() => drawCalls = materialChanges = 0;

    /// <summary>The frame's mesh draws and material changes so far, added to <paramref name="stats"/>.</summary>
    public RenderStats WithCounts(RenderStats stats) => stats with { DrawCalls = drawCalls, MaterialChanges = materialChanges };

    /// <summary>Sets the frame's light, view position and fog (engine space), and the sun's shadow map when it has one.</summary>
    public void BeginFrame(RenderRegistry registry, Vector3 viewPosition, RaylibSunShadow? shadow = null)
    {
        if (!lit) return;
        bool shadowed = shadow is { Active: true };
        // Only remembered here; DrawRange binds it for each range it draws, since it also unbinds
        // it at the end.
        shadowTexture = shadowed ? shadow!.DepthTexture : 0;
        Raylib.SetShaderValue(shader, shadowOnLoc, shadowed ? 1f : 0f, ShaderUniformDataType.Float);
        if (shadowed) Raylib.SetShaderValueMatrix(shader, lightViewProjectionLoc, shadow!.LightViewProjection);
        // Full strength when there is no main light or it gives no value; 0 would make shadows
        // invisible even with a map bound.
        float strength = Math.Clamp(registry.MainLight?.ShadowStrength ?? 1f, 0f, 1f);
        Raylib.SetShaderValue(shader, shadowStrengthLoc, strength, ShaderUniformDataType.Float);
        reflectionIntensity = Math.Clamp(registry.ReflectionIntensity, 0f, 1f);
        var (towardsLight, lightColor) = MainLight(registry);
        // The light's direction and the view position cross into Raylib's space because the shader
        // compares them with normals and positions that were mirrored too. Colours have no
        // handedness and go as they are.
        SetVec3(lightDirLoc, Cross(towardsLight));
        SetColor(lightColorLoc, lightColor);
        var ambient = registry.Ambient;
        SetColor(ambientSkyLoc, ambient.Sky);
        SetColor(ambientEquatorLoc, ambient.Equator);
        SetColor(ambientGroundLoc, ambient.Ground);
        SetVec3(viewPosLoc, Cross(viewPosition));
        SetColor(fogColorLoc, registry.FogColor);
        // Switching fog off is done through the density: the shader tests for a value above zero,
        // so 0 gives a fog share of 0 and FogColor has no effect.
        float density = registry.Fog ? registry.FogDensity : 0f;
        Raylib.SetShaderValue(shader, fogDensityLoc, density, ShaderUniformDataType.Float);
        localLights.Upload(registry, viewPosition);
    }

    /// <summary>
    /// Draws the opaque part of what <paramref name="camera"/> sees of the registry's renderers, and notes what that
    /// was; <see cref="DrawSeeThrough"/> draws the rest once the sky is in.
    /// </summary>
    public void DrawVisibleOpaque(RenderRegistry registry, Rendering.Camera camera, float aspect)
    {
        var stats = RendererCulling.Collect(registry, camera, aspect, visible, QualitySettings.DetailReachOf(registry.QualityLevel));
        registry.LastFrame = stats;
        // This has to come before the sort: renderers whose picture is ready leave the visible
        // list here, so they are drawn once as a quad and not a second time as an ordinary mesh.
        RaylibMirrorPictures.TakeFrom(visible, pictures);
        order.Sort(visible, camera.Transform.Position);
        // Nothing is kept alive by last frame's list.
        visible.Clear();
        DrawRange(0, order.OpaqueCount, blend: false);
        // Follows DrawRange, which has by now released its shader and textures and switched
        // blending back on. Each picture is one quad and is counted as one draw.
        RaylibMirrorPictures.Draw(pictures);
        drawCalls += pictures.Count;
        pictures.Clear();
    }

    /// <summary>Draws the see-through part of the list <see cref="DrawVisibleOpaque"/> sorted, back to front.</summary>
    public void DrawSeeThrough()
    {
        // Relies on the order left by DrawVisibleOpaque, so DrawAll must not run between the two:
        // it would sort its own list into the same object and then clear it.
        DrawRange(order.OpaqueCount, order.Count, blend: true);
        order.Clear();
    }

    /// <summary>Draws all of <paramref name="renderers"/> in the drawing order, opaque and see-through alike.</summary>
    public void DrawAll(List<MeshRenderer> renderers, Vector3 viewPosition)
    {
        order.Sort(renderers, viewPosition);
        DrawRange(0, order.OpaqueCount, blend: false);
        DrawRange(order.OpaqueCount, order.Count, blend: true);
        order.Clear();
    }

    /// <summary>
    /// Draws entries from (included) up to to (excluded) of the sorted list. It takes over the
    /// shader, texture slots 0 and 1 and, for opaque draws, the blend state, and hands them back
    /// before returning, so sky, text and quads drawn between ranges find Raylib's usual state.
    /// </summary>
    private void DrawRange(int from, int to, bool blend)
    {
        if (from >= to) return;
        // Whatever Raylib still holds in its batch goes first, with its own shader.
        Rlgl.DrawRenderBatchActive();
        if (!lit)
        {
            for (int i = from; i < to; i++) DrawUnlit(order[i]);
            return;
        }
        // Opaque draws overwrite the pixel, whatever alpha their colour carries; blending is
        // enabled again at the end of the method.
        if (!blend) Rlgl.DisableColorBlend();
        Rlgl.EnableShader(shader.Id);
        // The shadow map sits in slot 1, leaving slot 0 to the material's image. Slot 1 stays the
        // active one after this, which is why BindTexture selects slot 0 itself.
        if (shadowTexture != 0)
        {
            int slot = 1;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(shadowTexture);
            Rlgl.SetUniform(shadowMapLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        // With column vectors the rightmost matrix applies first, so this is view then projection,
        // and each renderer's model matrix is multiplied on from the right. It is taken once
        // because the camera does not change within a range.
        var viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        int textureSlot = 0;
        Rlgl.SetUniform(textureLoc, &textureSlot, (int)ShaderUniformDataType.Int, 1);
        SetTextured(false);
        DrawOrder.MaterialKey current = default;
        // A real material could have a key equal to the default one, so the comparison alone might
        // skip the first upload and draw with uniforms left from an earlier range.
        bool first = true;
        for (int i = from; i < to; i++)
        {
            var renderer = order[i];
            var gpu = Upload(renderer.Mesh);
            // Tested before the material, so an empty mesh neither uploads uniforms nor counts as
            // a material change.
            if (gpu.Mesh.VertexCount == 0) continue;
            var key = DrawOrder.KeyOf(renderer.Material);
            // The sort puts equal materials next to each other, so comparing with the previous key
            // is enough: keys A, A, B cost two uploads, not three.
            if (first || key != current)
            {
                SetMaterial(key);
                current = key;
                first = false;
                materialChanges++;
            }
            // Decided per renderer, not per material: two meshes can share a textured material
            // while only one has texture coordinates. The one without is drawn in plain colour.
            SetTextured(boundTexture != 0 && gpu.HasUVs);
            // Raylib wants column-vector matrices: the transpose of ours, mirrored on both sides into its space.
            var model = Matrix4x4.Transpose(Mirror * renderer.Transform.LocalToWorldMatrix * Mirror);
            // Normals need the inverse transpose to stay perpendicular under uneven scale:
            // stretching x by 2 multiplies a normal's x by 0.5. The shader normalises the result,
            // so its length does not matter.
            Matrix4x4.Invert(model, out var inverse);
            Rlgl.SetUniformMatrix(mvpLoc, viewProjection * model);
            Rlgl.SetUniformMatrix(modelLoc, model);
            Rlgl.SetUniformMatrix(normalLoc, Matrix4x4.Transpose(inverse));
            // Returns false where vertex array objects are not supported; the draw is then skipped
            // and not counted.
            if (!Rlgl.EnableVertexArray(gpu.Mesh.VaoId)) continue;
            Rlgl.DrawVertexArray(0, gpu.Mesh.VertexCount);
            drawCalls++;
        }
        Rlgl.DisableVertexArray();
        // Clearing boundTexture along with the slot matters: if it kept the old id, the next
        // range's BindTexture would take the image as still bound and skip it.
        if (boundTexture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            boundTexture = 0;
        }
        SetTextured(false);
        // Slot 0 is made active again because later texture binds that do not choose a slot would
        // otherwise land in slot 1.
        if (shadowTexture != 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableShader();
        if (!blend) Rlgl.EnableColorBlend();
    }

    /// <summary>Draws <paramref name="renderers"/> with a depth-only shader whose matrix is at <paramref name="mvpLocation"/> (the shadow map's pass).</summary>
    public void DrawDepth(List<MeshRenderer> renderers, uint depthShader, int mvpLocation, Matrix4x4 viewProjection)
    {
        // The model matrix is built as in DrawRange, so shadows line up with what casts them;
        // viewProjection must therefore expect Raylib-space positions and column vectors. Neither
        // materials nor sorting play a part, and these draws add to the same frame count.
        Rlgl.EnableShader(depthShader);
        foreach (var renderer in renderers)
        {
            var gpu = Upload(renderer.Mesh);
            if (gpu.Mesh.VertexCount == 0) continue;
            var model = Matrix4x4.Transpose(Mirror * renderer.Transform.LocalToWorldMatrix * Mirror);
            Rlgl.SetUniformMatrix(mvpLocation, viewProjection * model);
            if (!Rlgl.EnableVertexArray(gpu.Mesh.VaoId)) continue;
            Rlgl.DrawVertexArray(0, gpu.Mesh.VertexCount);
            drawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Rlgl.SetUniform writes to whichever shader is bound, so this may run only between
    /// DrawRange's EnableShader and DisableShader. It also leaves boundTexture up to date, which
    /// DrawRange reads straight afterwards.
    /// </summary>
    private void SetMaterial(in DrawOrder.MaterialKey key)
    {
        BindTexture(key.Texture);
        var c = key.Color;
        var diffuse = new Vector4(c.R, c.G, c.B, c.A);
        Rlgl.SetUniform(diffuseLoc, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        var e = key.Emission;
        var emission = new Vector3(e.R, e.G, e.B);
        Rlgl.SetUniform(emissionLoc, &emission, (int)ShaderUniformDataType.Vec3, 1);
        float unlit = key.Unlit ? 1f : 0f;
        Rlgl.SetUniform(unlitLoc, &unlit, (int)ShaderUniformDataType.Float, 1);
        SetReflection(key);
    }

    /// <summary>The reflected colours of a captured, enabled probe, crossed into Raylib's space (its +z is the engine's -z); none otherwise.</summary>
    private void SetReflection(in DrawOrder.MaterialKey key)
    {
        var probe = key.Reflection;
        // A missing, uncaptured or disabled probe gives 0. Otherwise the two factors multiply:
        // reflectivity 0.5 at intensity 0.8 gives 0.4.
        float strength = probe is { Captured: true, IsActiveAndEnabled: true } ? Math.Clamp(key.Reflectivity, 0f, 1f) * reflectionIntensity : 0f;
        // Sent even when it is 0, or the material would keep the reflectivity of the one drawn
        // before it. The face colours can stay stale then, since the shader ignores them at 0.
        Rlgl.SetUniform(reflectivityLoc, &strength, (int)ShaderUniformDataType.Float, 1);
        if (strength <= 0f) return;
        var faces = probe!.Faces;
        for (int i = 0; i < ReflectionProbe.FaceCount; i++)
        {
            // Entries 4 and 5, the two z faces, trade places and the other four keep theirs.
            var c = faces[i is 4 ? 5 : i is 5 ? 4 : i];
            reflectFaces[i] = new Vector3(c.R, c.G, c.B);
        }
        // Pinned because the call reads through a raw pointer. The shader's array has six entries,
        // which FaceCount has to match.
        fixed (Vector3* p = reflectFaces) Rlgl.SetUniform(reflectFacesLoc, p, (int)ShaderUniformDataType.Vec3, ReflectionProbe.FaceCount);
    }

    /// <summary>Binds the material's image (uploading it when new or changed) to texture slot 0, or none.</summary>
    private void BindTexture(Texture? image)
    {
        // Asked for even when the same image is in use, so a changed image gets its upload; 0
        // stands for no texture.
        uint texture = image is null ? 0 : textures.Upload(image);
        if (texture == boundTexture) return;
        Rlgl.ActiveTextureSlot(0);
        if (texture != 0) Rlgl.EnableTexture(texture);
        else Rlgl.DisableTexture();
        boundTexture = texture;
    }

    private void SetTextured(bool on)
    {
        // Skips the uniform call when nothing changes. It writes to the bound shader, so it too
        // belongs inside DrawRange's shader block.
        if (on == texturedOn) return;
        texturedOn = on;
        float value = on ? 1f : 0f;
        Rlgl.SetUniform(texturedLoc, &value, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Without the lighting shader: Raylib's own flat shading.</summary>
    private void DrawUnlit(MeshRenderer renderer)
    {
        // Takes only the material's colour; image, emission and reflection are left out. The one
        // shared material is recoloured for each draw, and Raylib.DrawMesh binds the shader itself
        // and takes the same mirrored, transposed matrix as the lit path.
        var gpu = Upload(renderer.Mesh);
        if (gpu.Mesh.VertexCount == 0) return;
        var m = renderer.Material;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(m.Color.R8, m.Color.G8, m.Color.B8, m.Color.A8);
        Raylib.DrawMesh(gpu.Mesh, material, Matrix4x4.Transpose(Mirror * renderer.Transform.LocalToWorldMatrix * Mirror));
        drawCalls++;
    }

    /// <summary>
    /// Needs the graphics context, so it has to run before the window closes, as
    /// RaylibPlatform.Dispose does. Nothing may be drawn afterwards: the uploaded table still hands
    /// out the freed meshes.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in all) Raylib.UnloadMesh(g.Mesh);
        all.Clear();
        textures.Dispose();
        if (lit) Raylib.UnloadShader(shader);
    }

    /// <summary>
    /// Returns the GPU copy, making it on first sight. The lookup goes by mesh instance, so changes
    /// to a mesh's arrays after its first draw do not reach the graphics card.
    /// </summary>
    private GpuMesh Upload(Rendering.Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var existing)) return existing;
        // Three indices make a triangle, and each index becomes a vertex of its own: a quad of 4
        // vertices and 6 indices is stored as 6 vertices in 2 triangles.
        var tris = mesh.Triangles;
        // Unindexed, so a mesh of any size fits (Raylib's indices are 16-bit).
        var gpu = new RMesh(tris.Length, tris.Length / 3);
        // An empty mesh skips allocation and upload but is still remembered below, with a
        // VertexCount of 0 that the drawing methods check before using it.
        if (tris.Length > 0)
        {
            gpu.AllocVertices();
            gpu.AllocNormals();
            // Colours and texture coordinates are optional and get buffers only when present;
            // vertices and normals are read for each index without a null check, so a mesh with
            // triangles must have both.
            if (mesh.Colors is not null) gpu.AllocColors();
            if (mesh.UVs is not null) gpu.AllocTexCoords();
            var positions = gpu.VerticesAs<Vector3>();
            var normals = gpu.NormalsAs<Vector3>();
            var colors = mesh.Colors is null ? default : gpu.ColorsAs<Raylib_cs.Color>();
            var uvs = mesh.UVs is null ? default : gpu.TexCoordsAs<Vector2>();
            for (int i = 0; i < tris.Length; i += 3)
            {
                // Mirroring flips the winding, so each triangle goes in reverse order.
                for (int k = 0; k < 3; k++)
                {
                    // k = 0, 1, 2 reads offsets 0, 2, 1, so a triangle 5, 6, 7 is stored as 5, 7,
                    // 6. Without the swap the mirrored faces would count as back faces and be
                    // culled.
                    int source = tris[i + (k == 0 ? 0 : 3 - k)];
                    positions[i + k] = Cross(mesh.Vertices[source]);
                    normals[i + k] = Cross(mesh.Normals[source]);
                    if (mesh.Colors is { } c)
                        colors[i + k] = new Raylib_cs.Color(c[source].R8, c[source].G8, c[source].B8, c[source].A8);
                    if (mesh.UVs is { } uv) uvs[i + k] = uv[source];
                }
            }
            // Passed by reference because the upload writes the vertex array's id into the struct,
            // so the GpuMesh below must be built after it. False asks for static buffers, as the
            // data is not updated later.
            Raylib.UploadMesh(ref gpu, false);
        }
        var result = new GpuMesh(gpu, mesh.UVs is not null);
        uploaded.Add(mesh, result);
        all.Add(result);
        return result;
    }

    /// <summary>
    /// Sends the vector as given; a caller with an engine-space position or direction has to Cross
    /// it first.
    /// </summary>
    private void SetVec3(int location, Vector3 v) => Raylib.SetShaderValue(shader, location, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Alpha is dropped, since the uniforms set through here are vec3.
    /// </summary>
    private void SetColor(int location, Rendering.Color c) => SetVec3(location, new Vector3(c.R, c.G, c.B));

    /// <summary>
    /// The direction points from the surface to the light, hence the negated Forward, and is in
    /// engine space; BeginFrame crosses it over.
    /// </summary>
    internal static (Vector3 towardsLight, Rendering.Color color) MainLight(RenderRegistry registry)
    {
        if (registry.MainLight is { } l) return (-l.Transform.Forward, l.Color * l.Intensity);
        // With no main light the scene still gets a high, slightly slanted white sun at 0.8. It is
        // normalised because the shader uses its dot product with the normal directly as
        // brightness.
        return (Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)), Rendering.Color.White * 0.8f);
    }

    /// <summary>
    /// Turns (1, 2, 3) into (1, 2, -3), and applying it twice gives the input back. As a plain
    /// reflection it keeps lengths and angles, so it serves points, directions and normals alike.
    /// </summary>
    internal static Vector3 Cross(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// A class because ConditionalWeakTable takes only reference types as values, while Raylib's
    /// mesh is a struct. HasUVs records what was actually uploaded.
    /// </summary>
    private sealed class GpuMesh(RMesh mesh, bool hasUVs)
    {
        public RMesh Mesh { get; } = mesh;
        public bool HasUVs { get; } = hasUVs;
    }
}
