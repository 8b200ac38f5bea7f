namespace Platform;

/// <summary>
/// A widget event (a button's click). Listeners are methods, lambdas, or methods bound to one fixed argument
/// (star button n passes n). A copy of a template gets its own event whose listeners point at the copy's behaviours.
/// </summary>
public sealed class UiEvent : ICloneRemap
{
    readonly UiListeners _listeners;

    public UiEvent() { _listeners = new UiListeners(); }
    UiEvent(UiListeners l) { _listeners = l; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action call) => _listeners.Add(call, null, static (d, _, _) => ((Action)d)());

    /// <summary>Calls <paramref name="call"/> with <paramref name="argument"/> every time; the argument is remapped in copies
    /// when it is an object, transform or behaviour of the template.</summary>
    public void AddListener<TArg>(Action<TArg> call, TArg argument) =>
        _listeners.Add(call, argument, static (d, a, _) => ((Action<TArg>)d)((TArg)a!));

    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveListener<TArg>(Action<TArg> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order added; an exception propagates to the caller.</summary>
    public void Invoke() => _listeners.Invoke(null, null);

    /// <summary>Calls every listener; an exception ends that listener only and is logged.</summary>
    internal void InvokeGuarded(GameRuntime runtime, string what) => _listeners.Invoke(null, (runtime, what));

    object ICloneRemap.CloneRemapped(Func<object?, object?> map) => new UiEvent(_listeners.Remapped(map));
}

/// <summary>A widget event that carries a value (a toggle's state, a slider's value). Listeners may take the value,
/// ignore it, or take a fixed argument instead.</summary>
public sealed class UiEvent<T> : ICloneRemap
{
    readonly UiListeners _listeners;

    public UiEvent() { _listeners = new UiListeners(); }
    UiEvent(UiListeners l) { _listeners = l; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> call) => _listeners.Add(call, null, static (d, _, v) => ((Action<T>)d)((T)v!));
    public void AddListener(Action call) => _listeners.Add(call, null, static (d, _, _) => ((Action)d)());
    public void AddListener<TArg>(Action<TArg> call, TArg argument) =>
        _listeners.Add(call, argument, static (d, a, _) => ((Action<TArg>)d)((TArg)a!));

    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value) => _listeners.Invoke(value, null);
    internal void InvokeGuarded(T value, GameRuntime runtime, string what) => _listeners.Invoke(value, (runtime, what));

    object ICloneRemap.CloneRemapped(Func<object?, object?> map) => new UiEvent<T>(_listeners.Remapped(map));
}

/// <summary>The listener list behind both event kinds.</summary>
internal sealed class UiListeners
{
    internal readonly record struct Listener(Delegate Call, object? Argument, Action<Delegate, object?, object?> Run);

    readonly List<Listener> _list = new();

    public int Count => _list.Count;

    public void Add(Delegate call, object? argument, Action<Delegate, object?, object?> run)
    {
        ArgumentNullException.ThrowIfNull(call);
        _list.Add(new Listener(call, argument, run));
    }

    public void Remove(Delegate call) => _list.RemoveAll(l => l.Call.Equals(call));
    public void Clear() => _list.Clear();

    public void Invoke(object? value, (GameRuntime Runtime, string What)? guard)
    {
        // A listener may add or remove listeners; this call uses the list as it was.
        foreach (var l in _list.ToArray())
        {
            if (guard is { } g) g.Runtime.Guard(g.What, () => l.Run(l.Call, l.Argument, value));
            else l.Run(l.Call, l.Argument, value);
        }
    }

    public UiListeners Remapped(Func<object?, object?> map)
    {
        var copy = new UiListeners();
        foreach (var l in _list)
            copy._list.Add(l with { Call = DelegateRemap.Remap(l.Call, map), Argument = DelegateRemap.RemapValue(l.Argument, map) });
        return copy;
    }
}
