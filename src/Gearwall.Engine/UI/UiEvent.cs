namespace Gearwall.Engine;

/// <summary>
/// The listeners of a widget event, run in the order they were added. The list itself lives in the widget, so a copy
/// made by instantiation gets its own listeners, pointed at the copied components.
/// </summary>
public readonly struct UiEvent
{
    private readonly List<Action> _listeners;

    internal UiEvent(List<Action> listeners) => _listeners = listeners;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners; those changes count from the next invocation.
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++) _listeners[i]();
    }
}

/// <summary>The listeners of a widget event that carries a value (a toggle's state, a slider's value, a dropdown's index).</summary>
public readonly struct UiEvent<T>
{
    private readonly List<Action<T>> _listeners;

    internal UiEvent(List<Action<T>> listeners) => _listeners = listeners;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++) _listeners[i](value);
    }
}
