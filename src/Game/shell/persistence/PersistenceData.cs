using System.Globalization;
using System.Runtime.CompilerServices;
using Zephyrine.Engine.Storage;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Shell.Persistence;

/// <summary>
/// A value bound to one store key: read when constructed (or its default written at once),
/// written on every assignment, with an (old, new) change event. The store key is
/// "PersistenceData_{full type name}_{key}".
/// </summary>
/// <remarks>
/// A stored value is never trusted blindly. A value of another kind than T (money kept as a text, say) is
/// converted when it can be and otherwise replaced by the default; a value the owner's rule rejects (a negative
/// amount of money) is replaced by what the rule gives. Either way a warning names the store key and the old value,
/// and the corrected value is written back, so the game plays on.
/// </remarks>
public sealed class PersistenceData<T>
{
    private readonly string _key;
    private readonly bool _supported;
    private readonly string _storeKey;
    private T _value;

    /// <param name="key">The owner's class-and-field name.</param>
    /// <param name="defaultValue">The value of a fresh game.</param>
    /// <param name="correct">Given a stored value, the value to use instead (the same one when it is sound).</param>
    public PersistenceData(string key, T defaultValue, Func<T, T>? correct = null)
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
        if (!storage.HasKey(StoreKey))
        {
            Write(storage, defaultValue);
            return;
        }
        if (!TryRead(storage, out _value))
        {
            LDebug.LogWarning("PersistenceData", $"Stored value '{_storeKey}' holds {storage.Describe(_storeKey)}, not {KindName}; the default {defaultValue} is used.");
            _value = defaultValue;
            Write(storage, defaultValue);
        }
        if (correct != null) Correct(correct, "is out of range");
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

    /// <summary>
    /// Applies a rule to the value (such as "a stage the tables have"); when it changes the value, logs a warning
    /// naming the key, the old and the new value, and stores the new one. Returns true when it changed.
    /// </summary>
    public bool Correct(Func<T, T> rule, string why)
    {
        ArgumentNullException.ThrowIfNull(rule);
        var corrected = rule(_value);
        if (EqualityComparer<T>.Default.Equals(corrected, _value)) return false;
        LDebug.LogWarning("PersistenceData", $"Stored value '{_storeKey}' = {_value} {why}; corrected to {corrected}.");
        var old = _value;
        _value = corrected;
        if (_supported) Write(Storage.Instance, corrected);
        OnValueChange(old, corrected);
        return true;
    }

    private static string KindName =>
        typeof(T) == typeof(int) ? "an integer" : typeof(T) == typeof(bool) ? "a boolean (integer 1 or 0)"
        : typeof(T) == typeof(float) ? "a finite float" : "a text";

    /// <summary>The stored value as T: of the right kind, or of another kind that says the same thing exactly.</summary>
    private bool TryRead(Storage storage, out T value)
    {
        value = default!;
        PrefKind? kind = storage.KindOf(_storeKey);
        if (typeof(T) == typeof(int) || typeof(T) == typeof(bool))
        {
            int v;
            if (kind == PrefKind.Int) v = storage.GetInt(_storeKey, 0);
            else if (kind == PrefKind.String && int.TryParse(storage.GetString(_storeKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)) v = parsed;
            else if (kind == PrefKind.Float && storage.GetFloat(_storeKey, 0f) is float f && float.IsInteger(f) && f is >= int.MinValue and <= int.MaxValue) v = (int)f;
            else return false;
            if (kind != PrefKind.Int)
                LDebug.LogWarning("PersistenceData", $"Stored value '{_storeKey}' holds {storage.Describe(_storeKey)}, not {KindName}; it is read as {v}.");
            if (typeof(T) == typeof(int)) value = Unsafe.As<int, T>(ref v);
            else { bool b = v != 0; value = Unsafe.As<bool, T>(ref b); }
            if (kind != PrefKind.Int) Write(storage, value);
            return true;
        }
        if (typeof(T) == typeof(float))
        {
            float v;
            if (kind == PrefKind.Float) v = storage.GetFloat(_storeKey, 0f);
            else if (kind == PrefKind.Int) v = storage.GetInt(_storeKey, 0);
            else if (kind == PrefKind.String && float.TryParse(storage.GetString(_storeKey, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed)) v = parsed;
            else return false;
            if (!float.IsFinite(v)) return false;
            value = Unsafe.As<float, T>(ref v);
            if (kind != PrefKind.Float) Write(storage, value);
            return true;
        }
        if (kind != PrefKind.String) return false;
        value = (T)(object)storage.GetString(_storeKey, "");
        return true;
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

/// <summary>Sums on stored counters that stop at the integer limits instead of wrapping round.</summary>
public static class StoredCounters
{
    /// <summary>a + b, held within the range of int: int.MaxValue + 1 stays int.MaxValue.</summary>
    public static int AddSaturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Adds <paramref name="amount"/> (negative to take away) without wrapping round.</summary>
    public static void Add(this PersistenceData<int> value, int amount) => value.Value = AddSaturating(value.Value, amount);

    /// <summary>The rule of an amount or counter: never below zero.</summary>
    public static readonly Func<int, int> NotNegative = static v => Math.Max(0, v);

    /// <summary>The rule of a level or stage: at least one.</summary>
    public static readonly Func<int, int> AtLeastOne = static v => Math.Max(1, v);
}
