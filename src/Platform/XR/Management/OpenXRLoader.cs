using HalvoCompanion.Platform.Engine;

namespace HalvoCompanion.Platform.XR.Management;

/// <summary>The OpenXR loader of the desktop: the runtime is always there; the session follows its subsystems.</summary>
public sealed class OpenXRLoader() : XRLoader("OpenXR Loader")
{
    protected override bool OnInitialize() => true;

    protected override void OnStarted() => Log.Info("OpenXR session started");

    protected override void OnStopped() => Log.Info("OpenXR session stopped");
}
