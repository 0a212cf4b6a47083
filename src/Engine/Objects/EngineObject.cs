using System.Numerics;
using Engine.Assets;
using Engine.Loop;

namespace Engine.Objects;

/// <summary>
/// Base of everything the engine owns: scene objects, components and data assets.
/// A destroyed object stays a valid reference but reports <see cref="Destroyed"/>; test it with
/// <see cref="EngineObjectExtensions.IsAlive"/> rather than against null.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    private string name = "";

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Unique within the process; never reused.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once the engine has actually destroyed the object (at the end of the frame of the request).</summary>
    public bool Destroyed { get; internal set; }

    /// <summary>True from a destroy request until the destruction itself.</summary>
    public bool DestroyRequested { get; internal set; }

    /// <summary>Destroys a scene object (with its subtree) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys a scene object or a component after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.Destroyed) return;
        EngineWorld.Require().Destroyer.Request(obj, delaySeconds);
    }

    /// <summary>Destroys at once, running disable and destroy callbacks now. Meant for engine and tooling code.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.Destroyed) return;
        EngineWorld.Require().Destroyer.DestroyNow(obj);
    }

    /// <summary>Moves the root of <paramref name="obj"/> to the scene that survives single-mode loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.Destroyed) return;
        EngineWorld.Require().Scenes.MoveToPersistent(go.Transform.Root.GameObject);
    }

    /// <summary>Builds a new object tree from a template, in the active scene.</summary>
    public static GameObject Instantiate(Template template) =>
        EngineWorld.Require().Instantiate(template, null, null, null);

    /// <summary>Builds a new object tree from a template under <paramref name="parent"/> (local pose kept).</summary>
    public static GameObject Instantiate(Template template, Transform? parent) =>
        EngineWorld.Require().Instantiate(template, null, null, parent);

    /// <summary>Builds a new object tree from a template at a world pose, optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        EngineWorld.Require().Instantiate(template, position, rotation, parent);

    /// <summary>First live component of type <typeparamref name="T"/> in hierarchy order, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineWorld.Require().FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    /// <summary>Every live component of type <typeparamref name="T"/> in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        EngineWorld.Require().FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
