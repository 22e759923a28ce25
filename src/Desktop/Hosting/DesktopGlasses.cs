using HalvoCompanion.Glasses;
using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.XR;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// The one pair of virtual glasses of a desktop run: registered as the glasses' service library in the Java
/// runtime, advanced by the engine's frame clock, and the source of the glasses' connection for XR.
/// </summary>
/// <remarks>
/// One pair per process, like the shared plugin that talks to them: a second engine in the same process
/// (tests run the host more than once) restarts the same glasses rather than leaving that plugin's
/// library object behind on a pair nobody advances.
/// </remarks>
internal static class DesktopGlasses
{
    private static readonly Lazy<VirtualGlasses> Shared = new(() => new VirtualGlasses());

    public static VirtualGlasses Glasses => Shared.Value;

    /// <summary>Restarts the glasses, registers their library class and makes <paramref name="engine"/> advance them.</summary>
    public static VirtualGlasses Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var glasses = Shared.Value;
        glasses.Restart();
        HalvoLibraryClass.Register(glasses);
        glasses.AttachTo(engine);
        XRPlatform.Of(engine).GlassConnection = glasses;
        return glasses;
    }
}
