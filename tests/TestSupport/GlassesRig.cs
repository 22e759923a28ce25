using HalvoCompanion.Glasses;
using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.TestSupport;

/// <summary>Virtual glasses registered as the library class and advanced by an engine on a fixed clock.</summary>
public sealed class GlassesRig : IDisposable
{
    public GlassesRig()
    {
        JavaRuntime.Reset();
        HalvoLibraryClass.Register(Glasses);
        Glasses.AttachTo(Engine);
    }

    public Engine Engine { get; } = new(FrameClock.Fixed());

    public VirtualGlasses Glasses { get; } = new();

    /// <summary>Runs frames for this many seconds of engine time (at 60 frames a second).</summary>
    public void RunSeconds(double seconds) => Engine.Run((int)Math.Round(seconds * 60));

    public void Dispose()
    {
        Glasses.Dispose();
        JavaRuntime.Reset();
    }
}
