/*
 * Converts touch gestures from the Java library and passes them to the handler list that
 * HalvoPlugin copied at StartMonitoring.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Receives the gestures made on the glasses' touch pad.</summary>
public sealed class GlassTouchGestureStatusCallback : JavaProxy
{
    public const string JavaInterface = ServiceCallbackInterfaces.Package + ".GlassTouchGestureStatusCallback";

    private readonly Action<GlassTouchGestureStatus?>? _changeCallback;

    public GlassTouchGestureStatusCallback(Action<GlassTouchGestureStatus?>? changeCallback)
        : base(JavaInterface) => _changeCallback = changeCallback;

    public void onGlassTouchGestureStatusChanged(JavaObject? gesture)
    {
        // A null gesture raises the bridge's null-reference error here, before any handler runs,
        // and nothing in this method catches it.
        var value = GlassTouchGestureStatus.Convert(gesture);
        _changeCallback?.Invoke(value);
    }
}
