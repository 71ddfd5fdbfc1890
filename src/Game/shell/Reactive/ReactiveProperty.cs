namespace Throttlevale.Game.Shell;

/// <summary>A value that can be read and written.</summary>
public interface IReactiveProperty<T>
{
    T Value { get; set; }
}

/// <summary>The observers' view of a reactive value.</summary>
public interface IReadonlyReactiveProperty<T>
{
    event Action<T>? ValueChanged;

    T Value { get; }
}

/// <summary>A value that tells its observers, synchronously and in subscription order, each time it changes.</summary>
public class ReactiveProperty<T> : IReactiveProperty<T>, IReadonlyReactiveProperty<T>
{
    // The type's default equality: NaN equals NaN, 0 equals -0, enums by their number.
    private static readonly EqualityComparer<T> EqualityComparer = EqualityComparer<T>.Default;

    private T _value;

    public ReactiveProperty(T initialValue)
    {
        _value = initialValue;
    }

    public ReactiveProperty() : this(default!)
    {
    }

    // A field-like event: add and remove swap the list with a compare-and-exchange, so no subscription is lost.
    public event Action<T>? ValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer.Equals(_value, value)) return;
            Action<T>? observers = ValueChanged;
            _value = value;
            observers?.Invoke(value);
        }
    }

    public static implicit operator T(ReactiveProperty<T> property) => property.Value;

    public override string ToString() => _value?.ToString() ?? "";
}
