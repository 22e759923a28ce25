/*
 * Runs the action given at construction on the thread that calls onPowerOff; with a null action
 * the call does nothing.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Receives the glasses powering off.</summary>
public sealed class PowerOffCallback : JavaProxy
{
    public const string JavaInterface = ServiceCallbackInterfaces.Package + ".PowerOffCallback";

    private readonly Action? _changeCallback;

    public PowerOffCallback(Action? changeCallback)
        : base(JavaInterface) => _changeCallback = changeCallback;

    public void onPowerOff() => _changeCallback?.Invoke();
}
