namespace Haymaker.Engine;

/// <summary>
/// One declared setting: its key in the settings file, its type and its default. Made by its
/// owner and declared with <see cref="Settings.Declare{T}"/> (or both at once, <see cref="Settings.Define{T}"/>); <see cref="Value"/> reads the current settings.
/// </summary>
public sealed class Setting<T>
{
    /// <summary>A setting not declared yet: its owner hands it to <see cref="Settings.Declare{T}"/> at start-up.</summary>
    public Setting(string key, T defaultValue, string description = "")
    {
        if (string.IsNullOrWhiteSpace(key)) throw new ArgumentException("a setting needs a key", nameof(key));
        if (!Settings.IsSupported(typeof(T))) throw new ArgumentException($"settings of type {typeof(T).Name} are not supported", nameof(T));
        if (defaultValue == null) throw new ArgumentNullException(nameof(defaultValue), "a setting needs a default");
        Key = key;
        Default = defaultValue;
        Description = description;
    }

    public string Key { get; }
    public T Default { get; }
    public string Description { get; }

    /// <summary>The value in <see cref="Settings.Current"/>: command line, else file, else default.</summary>
    public T Value
    {
        get => Settings.Current.Get(this);
        set => Settings.Current.Set(this, value);
    }

    public override string ToString() => Key + " = " + Value;
}
