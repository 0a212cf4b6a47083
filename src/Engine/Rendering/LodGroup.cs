using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Shows one level of detail of an object at a time: the finest whose screen size the object reaches, where the
/// screen size is the object's <see cref="Size"/> over the height the main camera sees at its distance, scaled by
/// the quality level's bias (a lower level switches to coarser meshes sooner). The last level stays on however small
/// the object gets; culling by distance and fog is the renderer's. Without a camera the levels stay as they are.
/// </summary>
public sealed class LodGroup : Component
{
    private int current = -1;

    /// <summary>The levels, finest first.</summary>
    public List<LodLevel> Levels { get; } = [];

    /// <summary>The object's size, m (its largest extent).</summary>
    public float Size { get; set; } = 1f;

    /// <summary>The level shown now, or -1 before the first choice.</summary>
    public int CurrentLevel => current;

    /// <summary>How much larger each quality level, lowest first, counts an object on screen.</summary>
    public static float QualityBias(int qualityLevel) => qualityLevel switch
    {
        <= 0 => 0.45f,
        1 => 0.7f,
        2 => 1f,
        _ => 1.6f,
    };

    /// <summary>
    /// The level for an object seen at a screen height (a fraction of the view's height) under a quality bias: the
    /// first whose threshold that height reaches, else the last.
    /// </summary>
    public static int Choose(IReadOnlyList<LodLevel> levels, float screenHeight, float bias)
    {
        if (levels.Count == 0) return -1;
        float seen = screenHeight * bias;
        for (int i = 0; i < levels.Count - 1; i++)
            if (seen >= levels[i].ScreenHeight) return i;
        return levels.Count - 1;
    }

    /// <summary>The fraction of the camera's view height that an object of a size fills at a point.</summary>
    public static float ScreenHeight(Camera camera, Vector3 at, float size)
    {
        if (camera.Orthographic) return size / MathF.Max(1e-3f, 2f * camera.OrthographicSize);
        float distance = Vector3.Distance(camera.Transform.Position, at);
        float view = 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return view <= 1e-4f ? float.PositiveInfinity : size / view;
    }

    /// <summary>Shows one level and hides the others at once (a preview or a test picks its level itself).</summary>
    public void Show(int level)
    {
        if (Levels.Count == 0) return;
        level = Math.Clamp(level, 0, Levels.Count - 1);
        if (level == current) return;
        // Hidden first, then shown: a renderer may stand in more than one level.
        for (int i = 0; i < Levels.Count; i++)
            if (i != level)
                foreach (var renderer in Levels[i].Renderers)
                    if (renderer.IsAlive()) renderer.Enabled = false;
        foreach (var renderer in Levels[level].Renderers)
            if (renderer.IsAlive()) renderer.Enabled = true;
        current = level;
    }

    /// <summary>
    /// The level whose meshes stand in for the object in the sun's shadow map: the coarsest, since a shadow shows
    /// the outline and not the detail, and the shadow pass pays for every triangle it draws.
    /// </summary>
    public int ShadowLevel => Levels.Count - 1;

    protected internal override void OnEnable() => GameObject.world.Rendering.lodGroups.Add(this);

    protected internal override void OnDisable() => GameObject.world.Rendering.lodGroups.Remove(this);

    protected internal override void Start()
    {
        if (current < 0) Show(0);
    }

    protected internal override void LateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        float height = ScreenHeight(camera, Transform.Position, Size);
        Show(Choose(Levels, height, QualityBias(GameObject.world.Rendering.QualityLevel)));
    }
}

/// <summary>One level of a <see cref="LodGroup"/>: the smallest screen height it is shown at and its renderers.</summary>
public sealed class LodLevel(float screenHeight)
{
    /// <summary>A fraction of the view's height; the group's last level ignores it.</summary>
    public float ScreenHeight { get; } = screenHeight;

    public List<MeshRenderer> Renderers { get; } = [];
}
