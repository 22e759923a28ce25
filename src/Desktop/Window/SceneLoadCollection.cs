using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// Collects the managed heap in full once a scene load is done, as a game engine does after a scene load, and gives
/// the freed memory back to the system. Left alone, the collector keeps the heap it grew while loads ran (35 to 55 MB
/// committed over 50 loads of Main Scene, for some 19 MB that live), and the window's process never shrinks again.
/// The C library's heap gives its free pages back with it (<see cref="NativeHeap"/>).
/// </summary>
internal sealed class SceneLoadCollection
{
    private readonly Action _collect;
    private bool _loaded;

    /// <param name="collect">The collection itself; a full, compacting one that returns memory when null.</param>
    public SceneLoadCollection(SceneList scenes, Action? collect = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        _collect = collect ?? CollectAll;
        scenes.Loading += _ => _loaded = true;
    }

    /// <summary>
    /// Between frames: collects if a scene was loaded since the last call. Loads are rare and already cost their
    /// frame, so the few milliseconds go there and never into a frame that loads nothing.
    /// </summary>
    public void AfterFrame()
    {
        if (!_loaded)
        {
            return;
        }

        _loaded = false;
        _collect();
    }

    private static void CollectAll()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBackFreePages();
    }
}
