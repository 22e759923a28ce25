/*
 * Turns the Java answer into a Result before calling the action given at construction, so an
 * absent answer reaches it as State.UnexpectedResponseData with null data.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Receives the answer to one microphone switch request.</summary>
public sealed class SwitchMicrophoneChangeRequestCallback : JavaProxy
{
    public const string JavaInterface = ServiceCallbackInterfaces.Package + ".SwitchMicrophoneChangeRequestCallback";

    private readonly Action<Result<SwitchMicrophoneStatus>>? _asyncCallback;

    public SwitchMicrophoneChangeRequestCallback(Action<Result<SwitchMicrophoneStatus>>? asyncCallback)
        : base(JavaInterface) => _asyncCallback = asyncCallback;

    public void onSwitchMicrophoneChangeResult(JavaObject? result)
    {
        // Conversion runs even without an action, so a Java-side failure can surface here either
        // way.
        var value = Result<SwitchMicrophoneStatus>.Convert(result);
        _asyncCallback?.Invoke(value);
    }
}
