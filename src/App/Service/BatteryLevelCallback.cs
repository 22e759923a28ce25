/*
 * Carries battery readings from the Java library to C# code: HalvoPlugin builds one object per
 * registration or request, and the constructor picked decides which of the two Java-called methods
 * has a delegate to invoke, the other doing nothing with its value.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>Receives battery level changes, or the answer to one battery level request.</summary>
public sealed class BatteryLevelCallback : JavaProxy
{
    public const string JavaInterface = ServiceCallbackInterfaces.Package + ".BatteryLevelCallback";

    private readonly Action<int>? _changeCallback;
    private readonly Action<Result<int>>? _asyncCallback;

    public BatteryLevelCallback(Action<int>? changeCallback)
        : base(JavaInterface) => _changeCallback = changeCallback;

    public BatteryLevelCallback(Action<Result<int>>? asyncCallback)
        : base(JavaInterface) => _asyncCallback = asyncCallback;

    public void onBatteryLevelChanged(int batteryLevel) => _changeCallback?.Invoke(batteryLevel);

    public void onBatteryLevel(JavaObject? result)
    {
        // Conversion comes first, so it runs even when no delegate waits.
        var value = Result<int>.Convert(result);
        _asyncCallback?.Invoke(value);
    }
}
