/*
 * Converts glass status objects from the Java library and hands them to the one delegate its
 * constructor stored, for changes or for a single answer. Errors end here as log lines instead of
 * going back to the caller.
 */
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Receives glass status changes, or the answer to one status request. Both methods are guarded.</summary>
public sealed class GlassStatusCallback : JavaProxy
{
    public const string JavaInterface = ServiceCallbackInterfaces.Package + ".GlassStatusCallback";

    private readonly Action<GlassStatus?>? _changeCallback;
    private readonly Action<Result<GlassStatus>>? _asyncCallback;

    public GlassStatusCallback(Action<GlassStatus?>? changeCallback)
        : base(JavaInterface) => _changeCallback = changeCallback;

    public GlassStatusCallback(Action<Result<GlassStatus>>? asyncCallback)
        : base(JavaInterface) => _asyncCallback = asyncCallback;

    public void onGlassStatusChanged(JavaObject? glassStatus)
    {
        // Covers the handlers as well as the conversion: when one handler throws, those after it
        // in the list miss this change.
        try
        {
            var value = GlassStatus.Convert(glassStatus);
            _changeCallback?.Invoke(value);
        }
        catch (Exception error)
        {
            Log.Error("Error in GlassStatusChanged: " + error.Message);
        }
    }

    public void onGlassStatus(JavaObject? result)
    {
        // If the conversion fails, the requester's delegate is not called and only the log tells
        // of it.
        try
        {
            var value = Result<GlassStatus>.Convert(result);
            _asyncCallback?.Invoke(value);
        }
        catch (Exception error)
        {
            Log.Error("Error in GlassStatusAsync: " + error.Message);
        }
    }
}
