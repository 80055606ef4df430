namespace Base;

/// <summary>A lazily created, lock-protected single instance; the constructor calls <see cref="Init"/> once, inside the lock.</summary>
public class Singleton<T> where T : Singleton<T>, new()
{
    private static readonly object syslock = new();
    private static volatile T? instance;

    protected Singleton() => Init();

    public static T Instance
    {
        get
        {
            if (instance is not null)
            {
                return instance;
            }
            lock (syslock)
            {
                instance ??= new T();
            }
            return instance;
        }
    }

    public virtual void Init()
    {
    }
}
