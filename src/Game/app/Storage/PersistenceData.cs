using System.Runtime.CompilerServices;

namespace Zephyrine.Game;

/// <summary>
/// A value bound to one store key: read when constructed (or its default written at once),
/// written on every assignment, with an (old, new) change event. The store key is
/// "PersistenceData_{full type name}_{key}".
/// </summary>
public sealed class PersistenceData<T>
{
    private readonly string _key;
    private readonly bool _supported;
    private readonly string _storeKey;
    private T _value;

    public PersistenceData(string key, T defaultValue)
    {
        _key = key;
        _storeKey = "PersistenceData_" + typeof(T).FullName + "_" + key;
        _value = defaultValue;
        var type = typeof(T);
        _supported = type == typeof(int) || type == typeof(bool) || type == typeof(string) || type == typeof(float);
        if (!_supported)
        {
            LDebug.LogError("PersistenceData", type.FullName + " is not support type.");
            return;
        }
        var storage = Storage.Instance;
        if (storage.HasKey(StoreKey)) _value = Read(storage);
        else Write(storage, defaultValue);
    }

    public event Action<T, T> OnValueChange = static (_, _) => { };

    public string Key => _key;

    public string StoreKey => _storeKey;

    public T Value
    {
        get => _value;
        set
        {
            var old = _value;
            _value = value;
            if (_supported) Write(Storage.Instance, value);
            OnValueChange(old, value);
        }
    }

    private T Read(Storage storage)
    {
        if (typeof(T) == typeof(int)) { int v = storage.GetInt(_storeKey, 0); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = storage.GetBool(_storeKey, false); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = storage.GetFloat(_storeKey, 0f); return Unsafe.As<float, T>(ref v); }
        return (T)(object)storage.GetString(_storeKey, "");
    }

    // Typed branches the JIT folds away per T, so assigning a number never boxes.
    private void Write(Storage storage, T value)
    {
        if (typeof(T) == typeof(int)) storage.SetInt(_storeKey, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(bool)) storage.SetBool(_storeKey, Unsafe.As<T, bool>(ref value));
        else if (typeof(T) == typeof(float)) storage.SetFloat(_storeKey, Unsafe.As<T, float>(ref value));
        else storage.SetString(_storeKey, (value as string) ?? "");
    }

    public override string ToString() => $"{_key} = {_value}";
}
