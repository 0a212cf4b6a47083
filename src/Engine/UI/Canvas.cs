using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// The top of an interface tree, covering the whole window. Canvases draw after the 3D view in rising
/// <see cref="SortOrder"/> (a tie keeps the order in which they were enabled), so a higher order is on top and
/// takes pointer events first. With <see cref="ScaleWithScreen"/> the canvas keeps a reference resolution's layout
/// at any window size. A canvas inside another canvas is simply part of it.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>The window size the layout is designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>When false one unit is one pixel.</summary>
    public bool ScaleWithScreen { get; set; } = true;

    /// <summary>0 follows the window's width, 1 its height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit at the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!ScaleWithScreen) return 1f;
            var screen = GameObject.world.UI.ScreenSize;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
            float logW = MathF.Log2(screen.X / ReferenceResolution.X);
            float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    internal int EnableSerial { get; private set; }

    protected internal override void OnEnable()
    {
        EnableSerial = GameObject.world.UI.NextCanvasSerial();
        GameObject.world.UI.canvases.Add(this);
    }

    protected internal override void OnDisable() => GameObject.world.UI.canvases.Remove(this);

    internal UISpace RootSpace()
    {
        float scale = ScaleFactor;
        var screen = GameObject.world.UI.ScreenSize;
        return new UISpace(screen / scale, new Vector2(scale), Vector2.Zero);
    }
}
