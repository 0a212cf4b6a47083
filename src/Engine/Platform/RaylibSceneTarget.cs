using Engine.Logging;
using Engine.Rendering.PostProcessing;
using Raylib_cs;

namespace Engine.Platform;

/// <summary>
/// The picture the 3D view is drawn into: a half-float colour buffer (light brighter than white survives) with its
/// depth, at the render scale's share of the window, shown on the screen by the engine's one final pass: exposure
/// (the automatic one times the volumes' post exposure), then a tone curve: the engine's own, which leaves
/// everything below <see cref="Knee"/> as it is and folds brighter light smoothly into the top of the range instead of
/// clipping it flat (a sunlit pale yard keeps its texture at noon), or the one a post-processing volume asks for
/// (none: clipped; neutral; ACES).
/// </summary>
internal sealed unsafe class RaylibSceneTarget : IDisposable
{
    /// <summary>Where the engine's own tone curve starts to bend; below it colours pass unchanged.</summary>
    public const float Knee = 0.6f;

    private const string ToneShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float exposure;
        uniform int curve;
        out vec4 finalColor;
        const float knee = 0.6;
        vec3 neutralCurve(vec3 x)
        {
            const float a = 0.2, b = 0.29, c = 0.24, d = 0.272, e = 0.02, f = 0.3;
            return (x * (a * x + c * b) + d * e) / (x * (a * x + b) + d * f) - e / f;
        }
        vec3 neutral(vec3 x)
        {
            // White at 5.3 times the light of a white surface.
            vec3 whiteScale = 1.0 / neutralCurve(vec3(5.3));
            return neutralCurve(x * whiteScale) * whiteScale;
        }
        vec3 aces(vec3 x)
        {
            // A fitted curve of the ACES film look, its input scaled to the picture's usual light.
            x *= 0.6;
            return (x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14);
        }
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * exposure;
            if (curve == 1) c = clamp(c, 0.0, 1.0);
            else if (curve == 2) c = neutral(c);
            else if (curve == 3) c = aces(c);
            else
            {
                vec3 over = max(c - knee, 0.0);
                c = min(c, knee) + (1.0 - knee) * over / (over + (1.0 - knee));
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    private readonly Shader tone;
    private readonly bool toneReady;
    private readonly int exposureLoc, curveLoc;
    private RenderTexture2D target;
    private bool hasTarget;

    public RaylibSceneTarget()
    {
        tone = Raylib.LoadShaderFromMemory(null, ToneShader);
        toneReady = Raylib.IsShaderValid(tone);
        if (!toneReady) Debug.LogWarning("The tone shader could not be compiled; the 3D view is shown as drawn");
        else
        {
            exposureLoc = Raylib.GetShaderLocation(tone, "exposure");
            curveLoc = Raylib.GetShaderLocation(tone, "curve");
        }
    }

    public int Width => hasTarget ? target.Texture.Width : 0;
    public int Height => hasTarget ? target.Texture.Height : 0;

    /// <summary>
    /// Makes sure the picture is <paramref name="width"/> × <paramref name="height"/> for a window of
    /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/>; true when it had to be made anew (its
    /// content is gone). A picture the window's size is shown pixel for pixel, a scaled one filtered.
    /// </summary>
    public bool Ensure(int width, int height, int screenWidth, int screenHeight)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return false;
        Release();
        target = Create(width, height);
        Raylib.SetTextureFilter(target.Texture, width == screenWidth && height == screenHeight ? TextureFilter.Point : TextureFilter.Bilinear);
        hasTarget = true;
        return true;
    }

    public void Begin() => Raylib.BeginTextureMode(target);

    public void End() => Raylib.EndTextureMode();

    /// <summary>
    /// Draws the picture over the whole window through <paramref name="exposure"/> and the tone curve of
    /// <paramref name="tonemapping"/> (null: the engine's own).
    /// </summary>
    public void Present(int screenWidth, int screenHeight, float exposure, TonemappingMode? tonemapping)
    {
        if (!hasTarget) return;
        if (toneReady)
        {
            int curve = tonemapping switch
            {
                TonemappingMode.None => 1,
                TonemappingMode.Neutral => 2,
                TonemappingMode.ACES => 3,
                _ => 0,
            };
            Raylib.SetShaderValue(tone, exposureLoc, exposure, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(tone, curveLoc, curve, ShaderUniformDataType.Int);
            Raylib.BeginShaderMode(tone);
        }
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, screenWidth, screenHeight), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (toneReady) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Release();
        if (toneReady) Raylib.UnloadShader(tone);
    }

    private void Release()
    {
        if (!hasTarget) return;
        // Takes the depth buffer attached to the framebuffer with it.
        Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    /// <summary>A framebuffer with a half-float colour texture and a depth render buffer; plain 8-bit colour when that is refused.</summary>
    private static RenderTexture2D Create(int width, int height)
    {
        var format = PixelFormat.UncompressedR16G16B16A16;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, format, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Debug.LogWarning("A half-float picture could not be drawn into; the 3D view uses 8-bit colour");
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(color);
            return Raylib.LoadRenderTexture(width, height);
        }
        var texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = format };
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = texture,
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
    }
}
