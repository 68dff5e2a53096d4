namespace Zaz.Engine;

/// <summary>
/// Stored settings: an int, float or string per key. This base keeps them in memory; <see cref="FileSettings"/>
/// also keeps them in a file. Reading a key as another type than it was stored with gives the default.
/// </summary>
public class Settings
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    bool dirty;

    /// <summary>Changed since the last <see cref="Save"/>.</summary>
    public bool IsDirty
    {
        get => dirty;
        protected set
        {
            dirty = value;
            if (value) ChangeCount++;
        }
    }

    /// <summary>Counts changes, so a store can tell whether anything changed since a failed save.</summary>
    protected int ChangeCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"setting '{key}' must be a finite number");
        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => Values.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => Values.Keys;

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes pending changes out; the stage calls this at the end of any frame that changed something.</summary>
    public virtual void Save() => IsDirty = false;

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        Values[key] = value;
        IsDirty = true;
    }
}
