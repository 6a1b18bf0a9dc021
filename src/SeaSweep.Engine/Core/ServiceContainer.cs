namespace SeaSweep.Engine.Core;

/// <summary>
/// The services of one run, one per type: the player record, the tables, the request channel
/// and the like. A new runtime starts with none; disposing the runtime disposes what it holds
/// (last added first) and forgets it all, so nothing of a run outlives it.
/// </summary>
public sealed class ServiceContainer : IDisposable
{
    private readonly Dictionary<Type, object> byType = new();
    private readonly List<object> added = new();
    private readonly Dictionary<Type, Func<object>> makers = new();
    private readonly object gate = new();
    private bool disposed;

    /// <summary>The service of this type (made now if the run says how); throws when the run has none.</summary>
    public T Get<T>() where T : class =>
        (T?)Resolve(typeof(T)) ?? throw new InvalidOperationException($"this run has no {typeof(T).Name}");

    /// <summary>
    /// Says how the service of this type is made, on first use: by <see cref="Get{T}"/> or by a
    /// component's <see cref="ResolvedAttribute"/> field. A service already held stays.
    /// </summary>
    public void Provide<T>(Func<T> make) where T : class
    {
        lock (gate)
        {
            ThrowIfDisposed();
            makers[typeof(T)] = make;
        }
    }

    /// <summary>The service of exactly this type, made from what <see cref="Provide{T}"/> gave if none is held yet; null if neither.</summary>
    internal object? Resolve(Type type)
    {
        Func<object>? make;
        lock (gate)
        {
            if (byType.TryGetValue(type, out var held)) return held;
            if (!makers.TryGetValue(type, out make)) return null;
        }
        // Made outside the lock, as in GetOrAdd.
        var made = make();
        lock (gate)
        {
            ThrowIfDisposed();
            if (byType.TryGetValue(type, out var raced)) return raced;
            byType[type] = made;
            added.Add(made);
            return made;
        }
    }

    /// <summary>The service of this type, or null.</summary>
    public T? Find<T>() where T : class
    {
        lock (gate) return byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>The service of this type, made on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (Find<T>() is { } held) return held;
        // Made outside the lock: a service may ask for others while it is built.
        var made = make();
        lock (gate)
        {
            ThrowIfDisposed();
            if (byType.TryGetValue(typeof(T), out var raced)) return (T)raced;
            byType[typeof(T)] = made;
            added.Add(made);
            return made;
        }
    }

    /// <summary>Puts a service in place of the one held (a component that registers itself, a test double).</summary>
    public void Set<T>(T service) where T : class
    {
        lock (gate)
        {
            ThrowIfDisposed();
            if (byType.TryGetValue(typeof(T), out var old)) added.Remove(old);
            byType[typeof(T)] = service;
            added.Add(service);
        }
    }

    /// <summary>Forgets the service of this type if it is the one given; true when it was.</summary>
    public bool Remove<T>(T service) where T : class
    {
        lock (gate)
        {
            if (!byType.TryGetValue(typeof(T), out var held) || !ReferenceEquals(held, service)) return false;
            byType.Remove(typeof(T));
            added.Remove(held);
            return true;
        }
    }

    public int Count { get { lock (gate) return byType.Count; } }

    public void Dispose()
    {
        object[] held;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            held = added.ToArray();
            added.Clear();
            byType.Clear();
            makers.Clear();
        }
        for (var i = held.Length - 1; i >= 0; i--)
            if (held[i] is IDisposable d) d.Dispose();
    }

    private void ThrowIfDisposed()
    {
        if (disposed) throw new ObjectDisposedException(nameof(ServiceContainer), "the run that held these services has ended");
    }
}
