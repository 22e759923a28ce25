namespace HalvoCompanion.Platform.Engine;

/// <summary>Common ground of scene objects and components: an owning engine, a thread check, destruction.</summary>
public abstract class EngineObject
{
    private protected EngineObject()
    {
    }

    public Engine Engine { get; private protected set; } = null!;

    /// <summary>True once destruction was requested; the object has left every query from that moment.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>Present: not null and not destroyed. Scene code tests references with this.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Throws when called off the engine's main thread.</summary>
    protected internal void CheckThread() => Engine.CheckThread();

    /// <summary>Hands back <paramref name="value"/> after the thread check: a getter's read of a field.</summary>
    private protected T Read<T>(T value)
    {
        CheckThread();
        return value;
    }
}
