namespace SeaSweep.Engine.Core;

/// <summary>A change of an observable value: what it was and what it is now.</summary>
public readonly record struct ValueChangedEvent<T>(T OldValue, T NewValue);

/// <summary>An observable value that can be read and watched but not set: what a view is handed.</summary>
public interface IBindable<T>
{
    T Value { get; }

    /// <summary>Raised after every change, with the old and the new value; setting the same value raises nothing.</summary>
    event Action<ValueChangedEvent<T>>? ValueChanged;

    /// <summary>
    /// Adds a listener; with <paramref name="runOnceImmediately"/> it is called at once with the
    /// current value as both old and new, so a view shows the value before the first change.
    /// Disposing the result removes the listener.
    /// </summary>
    IDisposable BindValueChanged(Action<ValueChangedEvent<T>> onChange, bool runOnceImmediately = false);
}

/// <summary>
/// A value its owner sets and any number of listeners watch. The rule classes keep their state in
/// these, and components show it by binding (see <see cref="Component.BindValueChanged{T}"/>, which
/// ends the binding with the component).
/// </summary>
public sealed class Bindable<T> : IBindable<T>
{
    private readonly IEqualityComparer<T> comparer;
    private T value;

    public Bindable(T initialValue = default!, IEqualityComparer<T>? comparer = null)
    {
        value = initialValue;
        this.comparer = comparer ?? EqualityComparer<T>.Default;
    }

    public T Value
    {
        get => value;
        set
        {
            if (comparer.Equals(this.value, value)) return;
            var old = this.value;
            this.value = value;
            ValueChanged?.Invoke(new ValueChangedEvent<T>(old, value));
        }
    }

    public event Action<ValueChangedEvent<T>>? ValueChanged;

    public IDisposable BindValueChanged(Action<ValueChangedEvent<T>> onChange, bool runOnceImmediately = false)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        ValueChanged += onChange;
        if (runOnceImmediately) onChange(new ValueChangedEvent<T>(value, value));
        return new Subscription(() => ValueChanged -= onChange);
    }

    public override string ToString() => value?.ToString() ?? "";
}

/// <summary>Undoes one subscription when disposed; disposing it again does nothing.</summary>
public sealed class Subscription : IDisposable
{
    private Action? undo;

    public Subscription(Action undo) => this.undo = undo ?? throw new ArgumentNullException(nameof(undo));

    /// <summary>Adds <paramref name="handler"/> now and removes it on dispose: for a plain C# event.</summary>
    public static Subscription To<THandler>(Action<THandler> add, Action<THandler> remove, THandler handler)
    {
        add(handler);
        return new Subscription(() => remove(handler));
    }

    public void Dispose()
    {
        var u = undo;
        undo = null;
        u?.Invoke();
    }
}
