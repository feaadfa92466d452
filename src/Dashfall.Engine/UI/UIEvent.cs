namespace Dashfall.Engine.UI;

/// <summary>
/// A list of handlers a control calls when something happens (a click, a new value). Handlers may add or
/// remove handlers, or destroy the control, while it is being raised: a raise goes over the list as it was
/// when the raise began. A handler that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    // Copy-on-write: raising never allocates, changing the list does.
    private Action[] _handlers = Array.Empty<Action>();

    public int ListenerCount => _handlers.Length;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes the first registration of <paramref name="handler"/>.</summary>
    public void RemoveListener(Action handler) => _handlers = UIEventList.Without(_handlers, handler);

    public void RemoveAllListeners() => _handlers = Array.Empty<Action>();

    public void Invoke()
    {
        var handlers = _handlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Log.Error($"UI handler {handlers[i].Method.Name} failed: {e}"); }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> that passes the new value (a toggle's state, an input's text).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _handlers = Array.Empty<Action<T>>();

    public int ListenerCount => _handlers.Length;

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action<T>[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    public void RemoveListener(Action<T> handler) => _handlers = UIEventList.Without(_handlers, handler);

    public void RemoveAllListeners() => _handlers = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var handlers = _handlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](value); }
            catch (Exception e) { Log.Error($"UI handler {handlers[i].Method.Name} failed: {e}"); }
        }
    }
}

internal static class UIEventList
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] handlers, TDelegate handler) where TDelegate : Delegate
    {
        int index = Array.IndexOf(handlers, handler);
        if (index < 0) return handlers;
        var next = new TDelegate[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, index);
        Array.Copy(handlers, index + 1, next, index, handlers.Length - index - 1);
        return next;
    }
}
