namespace Haymaker.Engine;

/// <summary>
/// One declared setting: its key in the settings file, its type and its default. Made by
/// <see cref="Settings.Define{T}"/>; <see cref="Value"/> reads the current settings.
/// </summary>
public sealed class Setting<T>
{
    internal Setting(string key, T defaultValue, string description)
    {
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
