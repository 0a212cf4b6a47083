/*
 * Turns the interface's draw commands into Raylib calls in two steps. Build refills the shared
 * list from the UI system and compares it with the commands of the last Draw; Draw then replays
 * whatever the list holds, so Build has to run first for new content to appear. Commands are
 * replayed in list order, which decides both what covers what and which clip applies to each.
 * Sprite textures are loaded on first use, kept by path and owned here until Dispose, while render
 * textures and fonts are only borrowed.
 */
using System.Numerics;
using Engine.Logging;
using Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using URect = Engine.UI.Rect;

namespace Engine.Platform;

/// <summary>Draws the interface's draw list after the 3D view: rectangles, sprites, text lines and nested clips.</summary>
internal sealed class RaylibUIRenderer(RaylibFonts fonts) : IDisposable
{
    private const int CornerSegments = 8;

    private readonly UIDrawList list = new();
    /// <summary>
    /// The commands as last drawn, before state shading. Only Draw replaces them, so Build keeps
    /// answering true until a changed list is actually drawn.
    /// </summary>
    private readonly List<UIDrawCommand> shown = new();
    private bool shapesShared;
    private readonly Stack<URect> clips = new();
    /// <summary>
    /// A null value records a path that failed to load, so it is neither read from disk nor logged
    /// again on later frames.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    /// <summary>Builds this frame's draw list; true when it differs from the one drawn last.</summary>
    public bool Build(UISystem ui)
    {
        ui.BuildDrawList(list);
        var commands = list.Commands;
        // Equal counts also make the index into both lists valid in the loop below.
        if (commands.Count != shown.Count) return true;
        for (int i = 0; i < commands.Count; i++)
            if (commands[i] != shown[i]) return true;
        return false;
    }

    /// <summary>Draws the list <see cref="Build"/> made.</summary>
    public void Draw()
    {
        if (!shapesShared)
        {
            fonts.ShareShapesWithRegularText();
            shapesShared = true;
        }
        shown.Clear();
        shown.AddRange(list.Commands);
        clips.Clear();
        foreach (var drawn in list.Commands)
        {
            var command = UIStateShading.Apply(drawn);
            switch (command.Kind)
            {
                case UIDrawKind.Rect: DrawRect(command); break;
                case UIDrawKind.Sprite: DrawSprite(command); break;
                case UIDrawKind.Texture: DrawRenderTexture(command); break;
                case UIDrawKind.Text: DrawText(command); break;
                case UIDrawKind.PushClip: PushClip(command.Rect); break;
                case UIDrawKind.PopClip: PopClip(); break;
            }
        }
        // A push left without its pop would otherwise keep the scissor on for whatever is drawn
        // next.
        if (clips.Count > 0) Raylib.EndScissorMode();
        clips.Clear();
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
            if (texture is Texture2D t) Raylib.UnloadTexture(t);
        textures.Clear();
    }

    private static void DrawRect(in UIDrawCommand c)
    {
        var rect = Native(c.Rect);
        var color = Native(c.Color);
        float smaller = MathF.Min(rect.Width, rect.Height);
        // Raylib takes roundness as a 0 to 1 share of half the shorter side, not as pixels. For a
        // 200 by 40 box, radius 10 gives 2 * 10 / 40 = 0.5, and radius 30 gives 1.5, capped to 1.
        // An empty box skips the division by zero.
        if (c.CornerRadius > 0f && smaller > 0f)
            Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * c.CornerRadius / smaller), CornerSegments, color);
        else
            Raylib.DrawRectangleRec(rect, color);
    }

    private void DrawSprite(in UIDrawCommand c)
    {
        if (c.Sprite is null || Texture(c.Sprite.Path) is not Texture2D texture)
        {
            DrawRect(c with { Kind = UIDrawKind.Rect });
            return;
        }
        var s = c.Source;
        // Source is in fractions of the texture: X 0.5 on a 128 pixel wide image starts at pixel
        // 64.
        var source = new Rectangle(s.X * texture.Width, s.Y * texture.Height, s.Width * texture.Width, s.Height * texture.Height);
        Raylib.DrawTexturePro(texture, source, Native(c.Rect), Vector2.Zero, 0f, Native(c.Color));
    }

    /// <summary>A render texture not drawn into yet shows as a plain box.</summary>
    private static void DrawRenderTexture(in UIDrawCommand c)
    {
        if (c.Texture?.Native is not RenderTexture2D target)
        {
            DrawRect(c with { Kind = UIDrawKind.Rect });
            return;
        }
        // Render textures are stored bottom row first.
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, source, Native(c.Rect), Vector2.Zero, 0f, Native(c.Color));
    }

    private void DrawText(in UIDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        var position = new Vector2(MathF.Round(c.Rect.X), MathF.Round(c.Rect.Y));
        Raylib.DrawTextEx(fonts.Get(c.Style), c.Text, position, c.FontSize, 0f, Native(c.Color));
    }

    private void PushClip(URect rect)
    {
        // Raylib holds one scissor rectangle at a time, so the outer one is ended first and the
        // top of the stack alone is in force.
        if (clips.Count > 0) Raylib.EndScissorMode();
        clips.Push(rect);
        Scissor(rect);
    }

    private void PopClip()
    {
        // A pop without a push is ignored.
        if (clips.Count == 0) return;
        clips.Pop();
        Raylib.EndScissorMode();
        // Ending the inner scissor turned clipping off altogether, so the enclosing rectangle is
        // set again.
        if (clips.Count > 0) Scissor(clips.Peek());
    }

    private static void Scissor(URect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private Texture2D? Texture(string path)
    {
        if (textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? texture = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(texture.Value))
        {
            Debug.LogError($"Sprite '{path}' could not be loaded as a texture; its image is drawn as a plain box");
            texture = null;
        }
        else
        {
            Raylib.SetTextureFilter(texture.Value, TextureFilter.Bilinear);
        }
        textures[path] = texture;
        return texture;
    }

    private static Rectangle Native(URect r) => new(r.X, r.Y, r.Width, r.Height);

    private static RColor Native(Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
