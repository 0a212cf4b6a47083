/*
 * Owns a headless engine world and gives interface tests short ways to build a tree, feed input
 * and read the result. The input helpers change the state of World.Input and then step the world,
 * because widgets react during a frame. Draw steps nothing and shows the tree as it is at that
 * moment. Disposing the scene disposes the world.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with helpers to build interface trees and to drive the mouse and keyboard through frames.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene()
    {
        // The flag is static, not part of this world, and is set first so it already holds while
        // the world is created.
        Debug.ConsoleEnabled = false;
        World = EngineWorld.CreateForTests();
    }

    public EngineWorld World { get; }

    public UISystem UI => World.UI;

    public Canvas Canvas(int sortOrder = 0, string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A box placed by its top-left corner and size, in its parent's units.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float width, float height)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        // The zero anchor ties the box to its parent's top-left corner, so x and y are plain
        // offsets from there.
        rect.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        return rect;
    }

    public static T Add<T>(RectTransform rect) where T : Component, new() => rect.GameObject.AddComponent<T>();

    /// <summary>A box with an image, so pointer rays stop on it.</summary>
    public static RectTransform Solid(Component parent, string name, float x, float y, float width, float height)
    {
        var rect = Box(parent, name, x, y, width, height);
        rect.GameObject.AddComponent<Image>();
        return rect;
    }

    /// <summary>
    /// The button stays down on return, so a following MoveTo is a drag until Release is called.
    /// </summary>
    public void Press(Vector2 at)
    {
        World.Input.MousePosition = at;
        World.Input.SetMouseButton(0, true);
        World.Step();
    }

    public void MoveTo(Vector2 at)
    {
        World.Input.MousePosition = at;
        World.Step();
    }

    public void Release()
    {
        World.Input.SetMouseButton(0, false);
        World.Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>
    /// The target needs a RectTransform, and whatever lies on top at its centre gets the click.
    /// </summary>
    public void Click(Component target) => Click(target.GetComponent<RectTransform>()!.ScreenRect.Center);

    public void Type(string text)
    {
        World.Input.Type(text);
        World.Step();
    }

    /// <summary>
    /// Held keys go down before the main key, so the frame that sees the key also sees its
    /// modifiers. The second step runs with them all up, which lets the next Tap count as a new
    /// press.
    /// </summary>
    public void Tap(KeyCode key, params KeyCode[] held)
    {
        foreach (var h in held) World.Input.SetKey(h, true);
        World.Input.SetKey(key, true);
        World.Step();
        World.Input.SetKey(key, false);
        foreach (var h in held) World.Input.SetKey(h, false);
        World.Step();
    }

    public IReadOnlyList<UIDrawCommand> Draw() => UI.BuildDrawList(new UIDrawList()).Commands;

    public void Dispose() => World.Dispose();
}
