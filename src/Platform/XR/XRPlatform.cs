using System.Runtime.CompilerServices;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Input;
using HalvoCompanion.Platform.XR.Management;

namespace HalvoCompanion.Platform.XR;

/// <summary>
/// The XR state of one engine: the glasses connection source, the general XR settings with their
/// loaders, and the head pose that the host tracks. Kept per engine so that each test's engine
/// starts with XR uninitialised.
/// </summary>
public sealed class XRPlatform : IInputEventHandler
{
    private static readonly ConditionalWeakTable<Engine.Engine, XRPlatform> All = [];

    private StatusText? _status;

    private XRPlatform(Engine.Engine engine) => InputQueue.Claim(engine, InputEventKind.HeadPose, this);

    public static XRPlatform Of(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return All.GetValue(engine, static e => new XRPlatform(e));
    }

    /// <summary>Where the connection monitor reads the glasses' connection; null reads as disconnected.</summary>
    public IGlassConnectionSource? GlassConnection { get; set; }

    /// <summary>The general XR settings; null stands for a build without them.</summary>
    public XRGeneralSettings? GeneralSettings { get; set; } = XRGeneralSettings.CreateDefault();

    /// <summary>The tracked head pose; the head camera follows it while the session runs.</summary>
    public HeadPose HeadPose { get; set; } = HeadPose.Identity;

    public XRLoader? ActiveLoader => GeneralSettings?.Manager?.ActiveLoader;

    /// <summary>True while a loader is initialised and its subsystems run: the glasses show the scene.</summary>
    public bool IsSessionRunning => ActiveLoader is { IsRunning: true };

    /// <summary>Why the glasses show nothing, or null while the session runs.</summary>
    public string? SessionStatus
    {
        get
        {
            if (IsSessionRunning)
            {
                return null;
            }

            string glasses = GlassConnection?.State == GlassConnectionState.Connected ? "connected" : "disconnected";
            string reason = GeneralSettings is null ? "no XR settings"
                : GeneralSettings.Manager is null ? "no XR loader manager"
                : ActiveLoader is null ? "XR loader not initialised"
                : "XR subsystems stopped";
            // Made again only when it changes: the window shows it every frame.
            var shown = _status;
            if (shown is null || shown.Reason != reason || shown.Glasses != glasses)
            {
                shown = new StatusText(reason, glasses, $"OpenXR session not running ({reason}; glasses {glasses})");
                _status = shown;
            }

            return shown.Text;
        }
    }

    // The head pose the host tracks arrives through the input queue.
    void IInputEventHandler.Apply(in InputEvent inputEvent) => HeadPose = new HeadPose(inputEvent.Vector, inputEvent.Rotation);

    private sealed record StatusText(string Reason, string Glasses, string Text);
}
