namespace Kerbline.Core;

/// <summary>A value with one change event: whoever owns the quantity sets it, displays follow it.</summary>
public sealed class ObservableValue<T>
{
    public T value { get; private set; } = default!;

    /// <summary>Raised on every set, also when the value is the same: a display may want to refresh.</summary>
    public event Action<T>? changed;

    public void Set(T newValue)
    {
        value = newValue;
        changed?.Invoke(newValue);
    }

    /// <summary>Back to the default with no listeners, as at the start of a run.</summary>
    public void Reset()
    {
        value = default!;
        changed = null;
    }
}
