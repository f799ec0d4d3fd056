namespace FrameWork;

/// <summary>Base of plain (non-component) singletons: made with the default constructor on first access.</summary>
public abstract class Singleton<T> where T : class, new()
{
    protected static T? instance;

    public static T Instance => instance ??= new T();
}
