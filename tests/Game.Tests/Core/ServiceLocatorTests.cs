/*
 * Pins down the rules of ServiceLocator, a static registry with one entry per type. Register
 * refuses to displace a live component but replaces plain objects, RegisterOrReplace always
 * replaces, and Get throws where TryGet returns false. As the registry is static, the tests share
 * it; each registers what it needs itself, and the failure test depends on no BaseService being
 * present when it starts.
 */
using Engine.Objects;
using Game.Core;

namespace Game.Tests.Core;

public sealed class ServiceLocatorTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A component has a life that the locator can check; the two plain classes below have none,
    /// which is why they are replaced freely.
    /// </summary>
    private sealed class Service : Component { }

    private class BaseService { }

    private sealed class DerivedService : BaseService { }

    [Fact]
    public void ALiveRegistrationHoldsItsTypeUntilItsObjectIsDestroyed()
    {
        var first = new GameObject("first").AddComponent<Service>();
        var second = new GameObject("second").AddComponent<Service>();

        Assert.True(ServiceLocator.Register(first));
        Assert.False(ServiceLocator.Register(second));
        Assert.Same(first, ServiceLocator.Get<Service>());

        EngineObject.Destroy(first.GameObject);
        game.World.Step();
        // Lookups return what is stored, destroyed or not.
        Assert.Same(first, ServiceLocator.Get<Service>());
        // The same call returned false while the first object lived; its destruction is what frees
        // the type.
        Assert.True(ServiceLocator.Register(second));
        Assert.Same(second, ServiceLocator.Get<Service>());
    }

    [Fact]
    public void PlainObjectsAreReplacedAndTypesAreKeptApart()
    {
        var a = new DerivedService();
        var b = new DerivedService();
        // The type argument is the key, not the object's own class: both objects are
        // DerivedService, yet a lookup under that type finds nothing.
        Assert.True(ServiceLocator.Register<BaseService>(a));
        Assert.True(ServiceLocator.Register<BaseService>(b));
        Assert.Same(b, ServiceLocator.Get<BaseService>());
        Assert.False(ServiceLocator.TryGet<DerivedService>(out var none));
        Assert.Null(none);

        // The type is inferred from the variable, so this fills the DerivedService entry and
        // leaves BaseService holding b.
        ServiceLocator.RegisterOrReplace(a);
        Assert.Same(a, ServiceLocator.Get<DerivedService>());
        Assert.Same(b, ServiceLocator.Get<BaseService>());
        ServiceLocator.Unregister<DerivedService>();
        Assert.False(ServiceLocator.TryGet<DerivedService>(out _));
    }

    [Fact]
    public void FailuresCarryTheirMessages()
    {
        var nullError = Assert.Throws<ArgumentNullException>(() => ServiceLocator.Register<BaseService>(null!));
        Assert.Equal("svc", nullError.ParamName);
        // Only the start is compared, because ArgumentNullException appends the parameter name to
        // its message.
        Assert.StartsWith("Não é possível registrar um serviço null.", nullError.Message);
        Assert.Throws<ArgumentNullException>(() => ServiceLocator.RegisterOrReplace<BaseService>(null!));

        var missing = Assert.Throws<InvalidOperationException>(() => ServiceLocator.Get<BaseService>());
        Assert.Equal($"Service of type {typeof(BaseService).FullName} not registered.", missing.Message);
    }

    [Fact]
    public void ConcurrentLookupsAndReplacementsStayConsistent()
    {
        var services = Enumerable.Range(0, 8).Select(_ => new BaseService()).ToArray();
        // Must come before the threads start, since a Get on an empty entry throws and would be
        // counted as an error.
        ServiceLocator.RegisterOrReplace(services[0]);
        var errors = new List<Exception>();
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            try
            {
                for (int i = 0; i < 20_000; i++)
                {
                    // Adding t shifts the threads against each other, so replacements and lookups
                    // overlap. Thread 1 at i = 2, for example, gets 3 and stores services[3],
                    // while thread 0 does a lookup at that i.
                    if ((i + t) % 3 == 0) ServiceLocator.RegisterOrReplace(services[(i + t) % services.Length]);
                    else if (!services.Contains(ServiceLocator.Get<BaseService>())) throw new InvalidOperationException("foreign object");
                    if (i % 7 == 0) ServiceLocator.Register(new DerivedService());
                }
            }
            catch (Exception e)
            {
                // An exception that left the thread would end the test process, so it is
                // collected; List is not thread-safe, hence the lock.
                lock (errors) errors.Add(e);
            }
        })).ToArray();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        Assert.Empty(errors);
        Assert.Contains(ServiceLocator.Get<BaseService>(), services);
    }
}
