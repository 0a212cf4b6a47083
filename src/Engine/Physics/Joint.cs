using System.Numerics;
using Engine.Logging;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Ties the <see cref="Rigidbody"/> on this object to <see cref="ConnectedBody"/> (or to the world when that is
/// null) at <see cref="Anchor"/>. The link is made at the next physics step from the bodies' poses at that moment,
/// and again after either body or any setting changes.
/// </summary>
public abstract class Joint : Engine.Objects.Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Rigidbody? ownBody;
    private PhysicsWorld? world;
    private bool reportedProblem;

    /// <summary>The other body, or null for the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value) return;
            connectedBody = value;
            Invalidate();
        }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Invalidate();
        }
    }

    /// <summary>The link exists in the physics world.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>The joint let go under a load beyond its limits; a broken joint is never made again.</summary>
    public bool IsBroken { get; private set; }

    internal bool NeedsBuild { get; private set; }

    protected internal override void OnEnable()
    {
        GameObject.world.Physics.AddJoint(this);
        NeedsBuild = true;
    }

    protected internal override void OnDisable()
    {
        Release();
        GameObject.world.Physics.RemoveJoint(this);
    }

    /// <summary>Asks for another try at the next step, after a body it needs came back.</summary>
    internal void Retry()
    {
        if (!IsConnected && IsActiveAndEnabled && !IsBroken) NeedsBuild = true;
    }

    /// <summary>Drops the link; it is made again at the next step.</summary>
    internal void Invalidate()
    {
        Release();
        NeedsBuild = IsActiveAndEnabled && !IsBroken;
    }

    /// <summary>Before a step of <paramref name="deltaTime"/> seconds: settings that depend on the step's length.</summary>
    internal virtual void BeforeStep(float deltaTime)
    {
    }

    /// <summary>After a step: true when the joint broke in it (it has let go already).</summary>
    internal bool CheckLoad(float deltaTime)
    {
        if (!IsConnected || !Overloaded(deltaTime)) return false;
        Release();
        IsBroken = true;
        NeedsBuild = false;
        return true;
    }

    /// <summary>Called outside the step for a joint that broke in it.</summary>
    internal virtual void OnBroken()
    {
    }

    /// <summary>The joined bodies collide with each other.</summary>
    private protected virtual bool CollidesWithConnected => true;

    /// <summary>A made joint between the two bodies keeps them from colliding.</summary>
    internal static bool KeepsApart(Rigidbody a, Rigidbody b)
    {
        foreach (var j in a.joints)
            if (!j.CollidesWithConnected && (j.ownBody == b || j.connectedBody == b)) return true;
        return false;
    }

    /// <summary>The load of the last step went beyond what the joint bears.</summary>
    private protected virtual bool Overloaded(float deltaTime) => false;

    internal void Build(PhysicsWorld physicsWorld)
    {
        NeedsBuild = false;
        if (IsBroken) return;
        var own = GetComponent<Rigidbody>();
        if (own?.body is null || own.World != physicsWorld)
        {
            Report("it needs an enabled Rigidbody on the same object");
            return;
        }
        RigidBody other;
        if (connectedBody is null) other = physicsWorld.jitter.NullBody;
        else if (connectedBody.body is null || connectedBody.World != physicsWorld)
        {
            Report($"the connected body on '{connectedBody.Name}' is disabled or in another physics world");
            return;
        }
        else other = connectedBody.body;
        if (other == own.body)
        {
            Report("it cannot connect a body to itself");
            return;
        }
        reportedProblem = false;
        world = physicsWorld;
        ownBody = own;
        own.joints.Add(this);
        connectedBody?.joints.Add(this);
        Create(physicsWorld.jitter, own.body, other, JitterMath.ToJ(Transform.TransformPoint(anchor)));
        IsConnected = true;
        // A resting body would not feel the new joint, and contacts kept from before would still push it.
        own.WakeUp();
        connectedBody?.WakeUp();
        if (!CollidesWithConnected) own.body.ClearContactCache();
    }

    /// <summary>Makes the library's constraint between the two bodies at a world point.</summary>
    private protected abstract void Create(World physics, RigidBody body, RigidBody other, JVector worldAnchor);

    /// <summary>Removes the library's constraint, if the world still holds it.</summary>
    private protected abstract void Remove(World physics);

    private void Release()
    {
        if (!IsConnected) return;
        IsConnected = false;
        ownBody?.joints.Remove(this);
        connectedBody?.joints.Remove(this);
        if (world is { IsDisposed: false }) Remove(world.jitter);
        ownBody = null;
        world = null;
    }

    private void Report(string problem)
    {
        if (reportedProblem) return;
        reportedProblem = true;
        Debug.LogError($"{GetType().Name} on '{Name}' is not connected: {problem}");
    }
}
