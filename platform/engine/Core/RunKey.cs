namespace Haymaker.Engine;

/// <summary>
/// Names one value a <see cref="RunContext"/> holds for code the engine does not know (the game's
/// data owner, its scene singletons, a hook a lower room leaves for a higher one). Keys are made
/// once, as static fields; each has its own index, so a lookup is an array read.
/// </summary>
public sealed class RunKey<T> where T : class
{
    internal readonly int Index;

    public string Name { get; }

    public RunKey(string name)
    {
        Name = name;
        Index = RunContext.NextKeyIndex();
    }

    public override string ToString() => Name;
}
