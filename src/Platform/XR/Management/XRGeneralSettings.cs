namespace HalvoCompanion.Platform.XR.Management;

/// <summary>The general XR settings of the app and the loader manager they carry, which may be absent.</summary>
public sealed class XRGeneralSettings(XRLoaderManager? manager)
{
    public XRLoaderManager? Manager { get; } = manager;

    /// <summary>What a build of the app carries: a manager with the OpenXR loader.</summary>
    public static XRGeneralSettings CreateDefault() => new(new XRLoaderManager([new OpenXRLoader()]));
}
