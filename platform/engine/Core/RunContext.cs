using Haymaker.Engine.UI;

namespace Haymaker.Engine;

/// <summary>
/// Everything that lives as long as one run of the game: the key-value store, the settings, the
/// resources, the random source, the host, the ad mediation, the sound device, the clock, and the
/// values the game keeps per run (its data owner, its scene singletons). A scene holds one; the
/// static front doors (<see cref="Storage"/>, <see cref="Settings.Current"/>,
/// <see cref="Resources"/>, <see cref="HostBridge"/>, <see cref="AdMediation"/>,
/// <see cref="AudioSystem.Output"/>, the game's <c>Instance</c>s) read the active scene's. A thread
/// that runs no scene has no run: <see cref="Current"/> is null there.
/// </summary>
/// <remarks>
/// A run is driven from one thread at a time (the thread stepping its scene), so nothing here locks.
/// Tests build one with the values they want, hand it to their scene, and drop the scene afterwards:
/// nothing is left behind on the thread.
/// </remarks>
public sealed class RunContext
{
    static int keyCount;
    static int randomStarts = Environment.TickCount;

    object?[] values = new object?[Math.Max(8, Volatile.Read(ref keyCount))];
    KeyValueStore? store;
    Settings? settings;

    /// <summary>The run of the active scene on this thread; null when the thread runs no scene.</summary>
    public static RunContext? Current => Scene.Active?.RunContext;

    /// <summary>The run of the active scene; throws, naming <paramref name="who"/>, when there is none.</summary>
    public static RunContext Require(string who) =>
        Current ?? throw new InvalidOperationException(who + " needs a run: no scene is active on this thread");

    /// <summary>The key-value store (an empty one in memory until one is given).</summary>
    public KeyValueStore Store
    {
        get => store ??= KeyValueStore.InMemory();
        set { store = value ?? throw new ArgumentNullException(nameof(value)); StoreGiven = true; }
    }

    /// <summary>Whether a store was given, rather than the in-memory one made on first use.</summary>
    public bool StoreGiven { get; private set; }

    /// <summary>Set once the "values are kept in memory only" warning was written for this run.</summary>
    internal bool WarnedInMemory;

    /// <summary>The settings (defaults only, in memory, until others are given).</summary>
    public Settings Settings
    {
        get => settings ??= Settings.InMemory();
        set => settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where resources load from: the process's content library unless another is given.</summary>
    public ResourceLibrary Resources { get; set; } = Haymaker.Engine.Resources.Shared;

    IRandom? random;

    /// <summary>The run's random numbers; each run starts from a different value until a fixed source is given.</summary>
    public IRandom Random
    {
        get => random ??= new RandomSource(Interlocked.Add(ref randomStarts, 0x61C88647));
        set => random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The host application (device, vibration, store page); null when there is none.</summary>
    public IHostActivity? Host { get; set; }

    /// <summary>The ad mediation; null when there is none.</summary>
    public IAdMediation? Ads { get; set; }

    /// <summary>The web client reports are posted with; null when there is none (nothing is sent then).</summary>
    public IWebClient? WebClient { get; set; }

    /// <summary>The analytics SDKs; null when there are none (headless tools, most tests).</summary>
    public IAnalytics? Analytics { get; set; }

    /// <summary>The sound device; null when silent (headless, tests).</summary>
    public IAudioOutput? Audio { get; set; }

    /// <summary>
    /// Whether this run will never have a sound device (a headless run): its clips then need only
    /// keep time. A window opens its device after the scene is built, so a null <see cref="Audio"/>
    /// alone does not say that.
    /// </summary>
    public bool Unheard { get; set; }

    /// <summary>The local clock the game reads dates from; null: the machine's.</summary>
    public Func<DateTime>? Clock { get; set; }

    /// <summary>The local time now, by <see cref="Clock"/>.</summary>
    public DateTime Now => Clock != null ? Clock() : DateTime.Now;

    /// <summary>Font metrics for the UI systems of this run's scenes; null: <see cref="UISystem.DefaultFontMetrics"/>.</summary>
    public IFontMetrics? FontMetrics { get; set; }

    // ---------------------------------------------------------------- values the engine does not know

    /// <summary>The value under <paramref name="key"/>, or null.</summary>
    public T? Get<T>(RunKey<T> key) where T : class
    {
        var v = values;
        return key.Index < v.Length ? (T?)v[key.Index] : null;
    }

    /// <summary>Puts <paramref name="value"/> under <paramref name="key"/> (null: takes it away).</summary>
    public void Set<T>(RunKey<T> key, T? value) where T : class
    {
        if (key.Index >= values.Length) Array.Resize(ref values, Math.Max(key.Index + 1, values.Length * 2));
        values[key.Index] = value;
    }

    /// <summary>The value under <paramref name="key"/>, made by <paramref name="make"/> when there is none.</summary>
    public T GetOrAdd<T>(RunKey<T> key, Func<T> make) where T : class
    {
        var v = Get(key);
        if (v == null) Set(key, v = make());
        return v;
    }

    /// <summary>
    /// The one value of type <typeparamref name="T"/> this run holds, or null; made by its provider
    /// on first use when one was given (<see cref="Provide{T}"/>).
    /// </summary>
    public T? Find<T>() where T : class
    {
        var v = Get(TypeKey<T>.Key);
        if (v == null && Get(TypeKey<T>.Maker) is { } make)
        {
            v = make();
            if (Get(TypeKey<T>.Key) == null) Put(v);
        }
        return v;
    }

    /// <summary>Makes <paramref name="value"/> the one value of type <typeparamref name="T"/> (null: none).</summary>
    public void Put<T>(T? value) where T : class => Set(TypeKey<T>.Key, value);

    /// <summary>
    /// Says who makes the value of type <typeparamref name="T"/> when it is first looked for: a higher
    /// room lends a lower one what it needs without the lower one naming it.
    /// </summary>
    public void Provide<T>(Func<T>? make) where T : class => Set(TypeKey<T>.Maker, make);

    static class TypeKey<T> where T : class
    {
        public static readonly RunKey<T> Key = new(typeof(T).FullName ?? typeof(T).Name);
        public static readonly RunKey<Func<T>> Maker = new("maker of " + (typeof(T).FullName ?? typeof(T).Name));
    }

    // One numbering for the keys of every type, so each has its own place in every run.
    internal static int NextKeyIndex() => Interlocked.Increment(ref keyCount) - 1;
}
