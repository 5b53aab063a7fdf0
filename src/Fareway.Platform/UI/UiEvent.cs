namespace Fareway.Platform.UI;

/// <summary>
/// The handlers of a widget's event (a button's click). Each handler runs in turn; one that throws is
/// logged by the caller and the rest still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = [];

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs every handler; exceptions are passed to <paramref name="error"/> (rethrown when it is null).</summary>
    public void Invoke(Action<Exception>? error = null)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex) when (error is not null)
            {
                error(ex);
            }
        }
    }
}

/// <summary>The handlers of an event with a value (a slider's change).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value, Action<Exception>? error = null)
    {
        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex) when (error is not null)
            {
                error(ex);
            }
        }
    }
}
